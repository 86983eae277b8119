using Rupawira.Engine;
using Rupawira.Media;
using Rupawira.Platform.Faces;
using Rupawira.Scenes;

namespace Rupawira.Platform.Gallery;

/// The picker's crop screen ("pnlPotongFoto"): the opened picture fitted in a square area, a frame of the asked
/// aspect over it that drags and zooms, the shades around the frame, Batal and "Pakai foto". The gallery panel
/// opens pictures and delivers the crop; this screen only shows one and keeps the frame.
public sealed class CropScreen : Component
{
    public const string ObjectName = "pnlPotongFoto";
    public const string NoFaceText = "Wajah tidak terdeteksi di foto ini.";

    private const float AreaSide = 960;
    private const float AreaY = -150;
    private const float ZoomStep = 1.15f;

    private GalleryPanel _panel = null!;
    private Text _status = null!;
    private Text _faceNote = null!;
    private Image _picture = null!;
    private GameObject _frameObject = null!;
    private readonly GameObject[] _shades = new GameObject[4];
    private string? _path;
    private DecodedPicture? _source;
    private CropFrame _frame;
    private bool _fromList;

    internal static CropScreen Build(GameObject parent, GalleryPanel panel)
    {
        var crop = UiKit.Panel(parent, ObjectName, 0, 0, 1040, 1880, UiKit.Card.WithAlpha(1f), 40, UiKit.Magenta);
        var screen = crop.AddComponent<CropScreen>();
        screen._panel = panel;
        screen.BuildContent(crop);
        crop.SetActive(false);
        return screen;
    }

    private void BuildContent(GameObject crop)
    {
        UiKit.Label(crop, "txtJudulPotong", "ATUR FOTO", 0, -860, 900, 100, 58, FontKind.Mono, UiKit.Magenta);
        UiKit.Label(crop, "txtPetunjukPotong", "Geser bingkai ke wajahmu. Roda mouse atau + / - untuk zoom.", 0, -755, 960, 90, 30, color: UiKit.Muted);
        _faceNote = UiKit.Label(crop, "txtWajahPotong", "", 0, -672, 960, 60, 30, color: UiKit.Amber);
        UiKit.Panel(crop, "latarPotong", 0, AreaY, AreaSide, AreaSide, UiKit.Night, 0).GetComponent<Image>()!.RaycastTarget = false;
        _picture = UiKit.Picture(crop, "imgPotong", 0, AreaY, AreaSide, AreaSide, null);
        for (int i = 0; i < 4; i++)
        {
            _shades[i] = UiKit.Panel(crop, "bayanganPotong" + i, 0, 0, 1, 1, UiKit.Scrim, 0);
            _shades[i].GetComponent<Image>()!.RaycastTarget = false;
        }
        _frameObject = UiKit.Panel(crop, "bingkaiPotong", 0, AreaY, 100, 100, Color.Clear, 6, UiKit.Magenta, 5);
        _frameObject.GetComponent<Image>()!.RaycastTarget = false;
        UiKit.Box(crop, "areaPotong", 0, AreaY, AreaSide, AreaSide).AddComponent<CropArea>().Screen = this;
        _status = UiKit.Label(crop, "txtStatusPotong", "", 0, 400, 960, 70, 30, color: UiKit.Muted);

        UiKit.Button(crop, "btnPerkecil", "-", -170, 510, 130, 110, () => Zoom(ZoomStep), UiKit.Cyan, 60, filled: false);
        UiKit.Button(crop, "btnPerbesar", "+", 170, 510, 130, 110, () => Zoom(1 / ZoomStep), UiKit.Cyan, 60, filled: false);
        UiKit.Button(crop, "btnBatalPotong", "Batal", -240, 720, 400, 130, Back, UiKit.Muted, 48, filled: false);
        UiKit.Button(crop, "btnPakaiFoto", "Pakai foto", 240, 720, 400, 130, Confirm, UiKit.Magenta, 48);
        crop.AddComponent<FocusScope>().Cancel = Back;
    }

    internal bool IsShown => GameObject.ActiveInHierarchy;

    internal string Status { set => _status.Value = value; }

    /// Shown with no picture yet (a dropped file being opened).
    internal void ShowEmpty()
    {
        GameObject.SetActive(true);
        _faceNote.Value = "";
        _picture.Sprite = null;
        HideFrame();
    }

    /// The face found in the picture shown (in its pixels), or null.
    internal DetectedFace? Face { get; private set; }

    /// Shown with the picture: the frame starts around the face (looked: a face was looked for), else as the
    /// largest of the aspect, centred; a picture looked at in vain says so.
    internal void Show(string path, DecodedPicture picture, Texture2D display, bool fromList, int aspectX, int aspectY, DetectedFace? face = null, bool looked = false)
    {
        _path = path;
        _source = picture;
        _fromList = fromList;
        Face = face;
        _picture.Sprite = Sprite.Create(display);
        _frame = face is null ? CropFrame.Largest(picture.Width, picture.Height, aspectX, aspectY)
            : CropFrame.Around(face.CenterX, face.CenterY, Math.Max(face.Width, face.Height) * FaceCutout.FaceMargin, picture.Width, picture.Height, aspectX, aspectY);
        _faceNote.Value = looked && face is null ? NoFaceText : "";
        GameObject.SetActive(true);
        _status.Value = $"{picture.SourceWidth} x {picture.SourceHeight}";
        PlaceFrame();
    }

    internal void Hide() => GameObject.SetActive(false);

    /// Lets go of the picture it showed.
    internal void Clear()
    {
        _source = null;
        Face = null;
        _faceNote.Value = "";
        _picture.Sprite = null;
    }

    private float PictureScale => _source is { } p ? Math.Min(AreaSide / p.Width, AreaSide / p.Height) : 1;

    internal void DragFrame(Vector2 canvasDelta)
    {
        if (_source is not { } p || _panel.Busy) return;
        float scale = PictureScale;
        _frame = _frame.MovedBy(canvasDelta.X / scale, canvasDelta.Y / scale, p.Width, p.Height);
        PlaceFrame();
    }

    private void Zoom(float factor)
    {
        if (_source is not { } p || _panel.Busy) return;
        _frame = _frame.Zoomed(factor, p.Width, p.Height);
        PlaceFrame();
    }

    internal void OnScroll(float amount) => Zoom(amount > 0 ? 1 / ZoomStep : ZoomStep);

    private void HideFrame()
    {
        _frameObject.SetActive(false);
        foreach (var shade in _shades) shade.SetActive(false);
    }

    // The frame and the four shades around it, in canvas units over the fitted picture.
    private void PlaceFrame()
    {
        if (_source is not { } p) return;
        float scale = PictureScale;
        float shownW = p.Width * scale, shownH = p.Height * scale;
        float left = -shownW / 2, top = AreaY - shownH / 2;
        float fx = left + _frame.Left * scale, fy = top + _frame.Top * scale;
        float fw = _frame.Width * scale, fh = _frame.Height * scale;
        SetRect(_frameObject, fx, fy, fw, fh);
        SetRect(_shades[0], left, top, shownW, fy - top);                                  // above
        SetRect(_shades[1], left, fy + fh, shownW, top + shownH - fy - fh);               // below
        SetRect(_shades[2], left, fy, fx - left, fh);                                      // left
        SetRect(_shades[3], fx + fw, fy, left + shownW - fx - fw, fh);                    // right
    }

    private static void SetRect(GameObject go, float x, float y, float w, float h)
    {
        go.SetActive(w > 0.5f && h > 0.5f);
        go.Rect.Position = new Vector2(x + w / 2, y + h / 2);
        go.Rect.Size = new Vector2(Math.Max(w, 1), Math.Max(h, 1));
    }

    // Back to the list the picture came from; a dropped picture has none, so the picker closes.
    private void Back()
    {
        if (_panel.Busy) return;
        Clear();
        if (!_fromList)
        {
            _panel.Cancel();
            return;
        }
        Hide();
        _panel.BackToList();
    }

    private void Confirm()
    {
        if (_panel.Busy || _source is not { } picture || _path is not { } path) return;
        _panel.Deliver(path, picture, _frame.Pixels(picture.Width, picture.Height));
    }

    internal bool OnKey(Key key)
    {
        float step = _source is { } p ? Math.Max(1, Math.Min(p.Width, p.Height) / 50f) * PictureScale : 0;
        switch (key)
        {
            case Key.Plus: Zoom(1 / ZoomStep); return true;
            case Key.Minus: Zoom(ZoomStep); return true;
            case Key.Left: DragFrame(new Vector2(-step, 0)); return true;
            case Key.Right: DragFrame(new Vector2(step, 0)); return true;
            case Key.Up: DragFrame(new Vector2(0, -step)); return true;
            case Key.Down: DragFrame(new Vector2(0, step)); return true;
            case Key.Enter: Confirm(); return true;
            case Key.Escape or Key.Backspace: Back(); return true;
            default: return false;
        }
    }
}

/// The crop screen's picture area: dragging on it moves the frame, the wheel zooms.
public sealed class CropArea : Component, IPointerTarget, IDragTarget, IScrollTarget
{
    internal CropScreen? Screen { get; set; }

    public bool Interactable => true;

    public void OnClick() { }

    public void OnDrag(Vector2 delta) => Screen?.DragFrame(delta);

    public void OnScroll(float amount) => Screen?.OnScroll(amount);
}
