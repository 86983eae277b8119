using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Media;

/// Shows a camera feed in a texture, only when the feed has a frame the texture does not show yet. A new frame
/// is copied into the texture in one call and applied (so uploaded) in the next: copying and uploading a large
/// frame are each a good part of a frame's work, so they fall into different frames; a camera delivers a frame
/// every few screen frames, so one frame later is never seen. Once sized, nothing is allocated and the frame
/// is copied once, straight into the texture.
public sealed class CameraTexture
{
    private byte[] _frame = [];
    private ICameraFeed? _shownFeed;
    private long _shownFrame = -1;
    private bool _copiedNotApplied;

    /// The texture holding the latest frame (null before the first one). Replaced by a new texture only when
    /// the frame size changes.
    public Texture2D? Texture { get; private set; }

    /// Applies the frame copied by the last call, or else copies the feed's latest frame if it is new; true
    /// when the texture has just been applied with a new frame.
    public bool Refresh(ICameraFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        if (_copiedNotApplied)
        {
            _copiedNotApplied = false;
            Texture!.Apply();
            return true;
        }
        long frameNumber = feed.FrameNumber;
        if (ReferenceEquals(feed, _shownFeed) && frameNumber == _shownFrame) return false;
        // Once the texture has the frame's size, the frame goes straight into its pixels.
        if (Texture is null || !feed.CopyFrameInto(Texture.RawBytes, out _, out _))
        {
            if (!feed.CopyFrame(ref _frame, out int width, out int height) || width <= 0 || height <= 0) return false;
            if (Texture is null || Texture.Width != width || Texture.Height != height)
                Texture = new Texture2D(width, height) { Name = "camera feed" };
            Texture.LoadRawBytes(_frame.AsSpan(0, width * height * 4));
        }
        _shownFeed = feed;
        _shownFrame = frameNumber;
        _copiedNotApplied = true;
        return false;
    }

    /// Forgets the feed, so the next Refresh takes whatever frame it is given.
    public void Forget()
    {
        _shownFeed = null;
        _shownFrame = -1;
        _copiedNotApplied = false;
    }
}
