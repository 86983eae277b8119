using Rupawira.Engine;

namespace Rupawira.Media;

/// The laser line between two animated points (placeholder).
public sealed class laserScript : Component
{
    public GameObject? startPoint;
    public GameObject? endPoint;
}

/// Gives the object "goku" its transparent scanner texture (placeholder).
public sealed class ShaderTransperent : Component { }
