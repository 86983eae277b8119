using Rupawira.Engine;
using Rupawira.Platform;

namespace Rupawira.Media;

/// Uploads a camera feed into a texture, only when the feed has a frame the texture does not show yet.
/// Once sized, an upload allocates nothing and copies the frame once, straight into the texture.
public sealed class CameraTexture
{
    private byte[] _frame = [];
    private ICameraFeed? _shownFeed;
    private long _shownFrame = -1;

    /// The texture holding the latest uploaded frame (null before the first one). Replaced by a new texture
    /// only when the frame size changes.
    public Texture2D? Texture { get; private set; }

    /// Copies the feed's latest frame into the texture and applies it; false when there was nothing new.
    public bool Refresh(ICameraFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        long frameNumber = feed.FrameNumber;
        if (ReferenceEquals(feed, _shownFeed) && frameNumber == _shownFrame) return false;
        // Once the texture has the frame's size, the frame goes straight into its pixels.
        if (Texture is not null && feed.CopyFrameInto(Texture.RawBytes, out _, out _))
        {
            Shown(feed, frameNumber);
            return true;
        }
        if (!feed.CopyFrame(ref _frame, out int width, out int height) || width <= 0 || height <= 0) return false;
        if (Texture is null || Texture.Width != width || Texture.Height != height)
            Texture = new Texture2D(width, height) { Name = "camera feed" };
        Texture.LoadRawBytes(_frame.AsSpan(0, width * height * 4));
        Shown(feed, frameNumber);
        return true;
    }

    private void Shown(ICameraFeed feed, long frameNumber)
    {
        _shownFeed = feed;
        _shownFrame = frameNumber;
        Texture!.Apply();
    }

    /// Forgets the feed, so the next Refresh uploads whatever frame it is given.
    public void Forget()
    {
        _shownFeed = null;
        _shownFrame = -1;
    }
}
