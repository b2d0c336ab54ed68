namespace Bulwark.Platform.Scenes;

/// <summary>
/// What a template component worked out once for all its copies (see <see cref="Component.PrepareCopies"/>), held by
/// the template's copy plan and applied to each copy. It names objects of the tree by their place in the plan, so
/// each copy gets its own.
/// </summary>
internal abstract class CopyPreparation
{
    /// <summary>
    /// Gives <paramref name="copy"/> (a fresh copy of the component that prepared this) its share, where
    /// <paramref name="objects"/> are the copied objects in the plan's order.
    /// </summary>
    public abstract void Apply(Component copy, SceneObject[] objects);
}
