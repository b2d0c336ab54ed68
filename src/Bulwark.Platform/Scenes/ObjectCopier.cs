using Bulwark.Platform.Hosting;

namespace Bulwark.Platform.Scenes;

/// <summary>
/// Deep copies of scene objects: the tree, names, tags, layers, active flags, local poses and every component with all
/// its field values. References to objects, transforms or components inside the copied tree are pointed at their
/// copies; arrays and lists are copied so that copies never share them; other references (assets, materials, outside
/// objects) are shared. Templates are copied from their prepared plan (see <see cref="CopyPlan"/>).
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, Engine engine) => CopyPlan.For(original).Copy(engine);
}
