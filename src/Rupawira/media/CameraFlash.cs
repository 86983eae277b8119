using Rupawira.Engine;

namespace Rupawira.Media;

/// The photo moment: a short white flash over the camera panel and the shutter's sound, when a photo is taken.
public sealed class CameraFlash : Component
{
    /// From full white to nothing, in game time.
    public const float FlashSeconds = 0.3f;

    public AudioSource? shutter;

    private float _left;

    /// Shows the flash from full white and plays the shutter.
    public void Flash()
    {
        _left = FlashSeconds;
        GameObject.Alpha = 1;
        GameObject.SetActive(true);
        shutter?.Play();
    }

    protected internal override void Update()
    {
        _left -= Engine.Clock.DeltaTime;
        var p = Math.Clamp(_left / FlashSeconds, 0, 1);
        GameObject.Alpha = p * p; // bright at once, then quickly gone
        if (_left <= 0) GameObject.SetActive(false);
    }
}
