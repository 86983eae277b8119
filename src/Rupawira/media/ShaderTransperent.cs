using Rupawira.Engine;

namespace Rupawira.Media;

/// Gives the object "goku" a transparent surface with the scanner overlay texture "img/ttr/cub/tpr2".
public sealed class ShaderTransperent : Component
{
    public const string TargetName = "goku";
    public const string TextureKey = "img/ttr/cub/tpr2";
    public const string ShaderName = "Transparent/Diffuse";

    public GameObject? aio;

    protected internal override void Start()
    {
        aio = Need(Find(TargetName), $"scene object '{TargetName}'");
        var renderer = Need(aio.GetComponent<MeshRenderer>(), $"the mesh renderer of '{TargetName}'");
        var texture = Engine.Resources.Load<Texture2D>(TextureKey);
        // A resource that exists but is not a picture is a content error: leave the surface as it was.
        if (texture is null && Engine.Resources.Load<object>(TextureKey) is { } other)
            throw new InvalidOperationException($"resource '{TextureKey}' is a {other.GetType().Name}, not a texture");
        var material = renderer.Material;
        material.Shader = Shader.Find(ShaderName) ?? throw new InvalidOperationException($"no built-in shader '{ShaderName}'");
        material.MainTexture = texture;
    }
}
