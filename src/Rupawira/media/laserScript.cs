using Rupawira.Engine;

namespace Rupawira.Media;

/// The scan's laser: a line between two scene points, redrawn every frame where the scan animation moved them.
public sealed class laserScript : Component
{
    /// Line width at both ends, in world units.
    public const float LineWidth = 0.2f;

    public GameObject? startPoint;
    public GameObject? endPoint;
    public LineRenderer? laserLine;

    protected internal override void Start()
    {
        laserLine = GameObject.GetComponentInChildren<LineRenderer>();
        if (laserLine is null) return;
        laserLine.StartWidth = LineWidth;
        laserLine.EndWidth = LineWidth;
    }

    protected internal override void Update()
    {
        // Without a line there is nothing to draw; the points are scene-set and must be there to follow.
        if (laserLine is null) return;
        laserLine.SetPosition(0, Point(startPoint, nameof(startPoint)));
        laserLine.SetPosition(1, Point(endPoint, nameof(endPoint)));
    }

    private static Vector2 Point(GameObject? point, string field) =>
        point?.Rect.WorldCenter ?? throw new InvalidOperationException($"laserScript.{field} is not set");
}
