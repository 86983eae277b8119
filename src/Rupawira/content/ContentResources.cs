using Rupawira.Engine;

namespace Rupawira.Content;

/// Makes the generated pictures and synthesized sounds loadable by resource key.
public static class ContentResources
{
    public static void Register(ResourceStore resources)
    {
    }
}
