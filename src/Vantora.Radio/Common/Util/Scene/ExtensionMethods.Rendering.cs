using Vantora.Engine.Core;

namespace Vantora.Common.Util;

public static partial class ExtensionMethods
{
    /// <summary>Whether the renderer's bounding box lies at least partly inside the camera's view frustum. Main thread.</summary>
    public static bool VTIsVisibleFrom(this Renderer renderer, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(camera);
        return camera.CanSee(renderer.bounds);
    }
}
