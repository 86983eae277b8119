using Rupawira.Engine;

namespace Rupawira.Scenes;

/// The app's look in one place: palette, fonts and small builders for panels, labels, buttons and the
/// standard slide-in/slide-out clips, so every scene file only says what is where.
public static class UiKit
{
    public static readonly Color Night = Color.Hex("#070B14");
    // Cards are opaque: no button or text of what lies below shows through a panel or a dialog.
    public static readonly Color Card = Color.Hex("#101A2C");
    public static readonly Color CardLight = Color.Hex("#16243C");
    public static readonly Color Cyan = Color.Hex("#00E5FF");
    public static readonly Color Magenta = Color.Hex("#FF2BD6");
    public static readonly Color Lime = Color.Hex("#B6FF3B");
    public static readonly Color Amber = Color.Hex("#FFC23B");
    public static readonly Color Ink = Color.Hex("#EAF6FF");
    public static readonly Color Muted = Color.Hex("#8FA6C0");
    public static readonly Color Scrim = Color.Hex("#000000B0");

    /// A full-canvas object to hang a scene's content on.
    public static GameObject Root(Scene scene, string name = "Canvas")
    {
        var root = scene.CreateObject(name);
        root.Rect.Size = new Vector2(Canvas.Width, Canvas.Height);
        return root;
    }

    /// An empty object with a rectangle (centre offset from the parent's centre, and size).
    public static GameObject Box(GameObject parent, string name, float x, float y, float w, float h)
    {
        var go = parent.CreateChild(name);
        go.Rect.Position = new Vector2(x, y);
        go.Rect.Size = new Vector2(w, h);
        return go;
    }

    /// A filled, rounded, optionally outlined rectangle that blocks presses behind it.
    public static GameObject Panel(GameObject parent, string name, float x, float y, float w, float h, Color fill, float radius = 36, Color? outline = null, float outlineWidth = 3)
    {
        var go = Box(parent, name, x, y, w, h);
        var image = go.AddComponent<Image>();
        image.Color = fill;
        image.CornerRadius = radius;
        if (outline is { } o) { image.OutlineColor = o; image.OutlineWidth = outlineWidth; }
        return go;
    }

    /// Makes a dialog or a panel over the screen modal: while it is shown it takes every press and key, and the
    /// engine draws it above the rest of the scene (banners included) over the one dimmed backdrop. Escape runs
    /// cancel (none: Escape does nothing).
    public static FocusScope Modal(GameObject panel, Action? cancel = null)
    {
        var scope = panel.AddComponent<FocusScope>();
        scope.Modal = true;
        scope.Cancel = cancel;
        return scope;
    }

    /// A picture by resource key (or none yet).
    public static Image Picture(GameObject parent, string name, float x, float y, float w, float h, Sprite? sprite, bool preserveAspect = true)
    {
        var go = Box(parent, name, x, y, w, h);
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = false;
        image.HideWhenEmpty = true;
        return image;
    }

    public static Text Label(GameObject parent, string name, string text, float x, float y, float w, float h, float size = 44,
        FontKind font = FontKind.Sans, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = Box(parent, name, x, y, w, h);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Font = font;
        label.Color = color ?? Ink;
        label.Alignment = align;
        label.MinFontSize = Math.Min(size, 18);
        return label;
    }

    /// A rounded button with a caption.
    public static Button Button(GameObject parent, string name, string caption, float x, float y, float w, float h, Action onClick,
        Color? accent = null, float fontSize = 46, bool filled = true)
    {
        var a = accent ?? Cyan;
        var go = Panel(parent, name, x, y, w, h, filled ? a.WithAlpha(0.18f) : Color.Clear, h / 2, a, 4);
        var button = go.AddComponent<Button>();
        button.OnClicked(onClick);
        var caption_ = Label(go, name + "Caption", caption, 0, 0, w - h * 0.5f, h * 0.8f, fontSize, FontKind.SansBold, Ink);
        caption_.Wrap = false;
        return button;
    }

    /// A round icon button showing a picture.
    public static Button IconButton(GameObject parent, string name, Sprite? icon, float x, float y, float size, Action onClick)
    {
        var go = Box(parent, name, x, y, size, size);
        var image = go.AddComponent<Image>();
        image.Sprite = icon;
        image.PreserveAspect = true;
        image.Color = icon is null ? Cyan.WithAlpha(0.3f) : Color.White;
        image.CornerRadius = size / 2;
        var button = go.AddComponent<Button>();
        button.OnClicked(onClick);
        return button;
    }

    /// Gives a panel the triggers "in" and "out": it slides in from (fromX, fromY) to its place and back, fading,
    /// active only while shown. The panel starts hidden.
    public static Animator SlideInOut(GameObject panel, float fromX = 0, float fromY = 2200, float seconds = 0.45f)
    {
        var animator = panel.GetComponent<Animator>() ?? panel.AddComponent<Animator>();
        animator.AddClip("in", SlideInClip(panel, fromX, fromY, seconds));
        animator.AddClip("out", SlideOutClip(panel, fromX, fromY, seconds));
        panel.SetActive(false);
        return animator;
    }

    /// The "in" slide of SlideInOut as a clip of its own, to add events to (from the panel's present place).
    public static AnimationClip SlideInClip(GameObject panel, float fromX = 0, float fromY = 2200, float seconds = 0.45f)
    {
        var home = panel.Rect.Position;
        return new AnimationClip(panel.Name + " in")
            .Track(AnimatedProperty.Active, new Keyframe(0, 1, Ease.Step))
            .Track(AnimatedProperty.PositionX, new Keyframe(0, home.X + fromX), new Keyframe(seconds, home.X, Ease.OutCubic))
            .Track(AnimatedProperty.PositionY, new Keyframe(0, home.Y + fromY), new Keyframe(seconds, home.Y, Ease.OutCubic))
            .Track(AnimatedProperty.Alpha, new Keyframe(0, 0), new Keyframe(seconds * 0.6f, 1, Ease.Linear));
    }

    /// The "out" slide of SlideInOut as a clip of its own.
    public static AnimationClip SlideOutClip(GameObject panel, float fromX = 0, float fromY = 2200, float seconds = 0.45f)
    {
        var home = panel.Rect.Position;
        return new AnimationClip(panel.Name + " out")
            .Track(AnimatedProperty.PositionX, new Keyframe(0, home.X), new Keyframe(seconds, home.X + fromX, Ease.InQuad))
            .Track(AnimatedProperty.PositionY, new Keyframe(0, home.Y), new Keyframe(seconds, home.Y + fromY, Ease.InQuad))
            .Track(AnimatedProperty.Alpha, new Keyframe(0, 1), new Keyframe(seconds, 0, Ease.Linear))
            .Track(AnimatedProperty.Active, new Keyframe(0, 1, Ease.Step), new Keyframe(seconds, 0, Ease.Step));
    }

    /// The standard dark background picture behind a scene.
    public static Image Background(GameObject root, GameEngine engine)
    {
        var bg = Picture(root, "background", 0, 0, Canvas.Width, Canvas.Height, engine.Resources.Load<Sprite>("bg/scanner"), preserveAspect: false);
        bg.RaycastTarget = true;
        bg.HideWhenEmpty = false;
        bg.Color = bg.Sprite is null ? Night : Color.White;
        return bg;
    }
}
