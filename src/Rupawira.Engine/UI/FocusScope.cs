namespace Rupawira.Engine;

/// Makes a panel, dialog or overlay a focus group. While it is shown (active and not faded out) and drawn in
/// front of every other group, the keyboard moves only over its own widgets, and Escape runs its cancel action
/// (closing it, as its close button does); a group without one ignores Escape. On a scene's root object it
/// gives Escape a meaning for the scene itself, behind every dialog.
public sealed class FocusScope : Component
{
    /// What every modal group lies on: the screen behind it, banners included, dimmed out of play.
    public static readonly Color ModalBackdrop = new(0f, 0f, 0f, 0.85f);

    public Action? Cancel { get; set; }

    /// A dialog, or a panel over the screen: while shown it takes every press, wheel turn and key, wherever they
    /// land, so nothing behind it reacts; it is drawn above everything that is not modal, over ModalBackdrop. Of
    /// several shown at once, the one built last is in front.
    public bool Modal { get; set; }

    /// The widget the ring starts on when the group comes to the front, instead of its first one; while that
    /// widget is not shown the ring waits (an ad's close button, so Enter never opens the ad by accident).
    public Component? StartOn { get; set; }

    /// Whether the group takes up the widget selected last time when it comes back to the front. A dialog whose
    /// choices include leaving turns it off, so it always opens on StartOn (Escape then Enter never quits).
    public bool RemembersLast { get; set; } = true;

    /// The widget selected in this group last time, taken up again when the group comes back to the front.
    internal Component? LastSelected { get; set; }

    internal static bool IsModal(GameObject go) => go.GetComponent<FocusScope>() is { Enabled: true, Modal: true };
}
