namespace Bulwark.Platform.Content;

/// <summary>
/// A checked object entry of a scene or template. A plain object has its components and children. A placement copies
/// <see cref="Template"/> and then changes it: a value left null keeps the template's, <see cref="Components"/> and
/// <see cref="Children"/> are added to the copy, and <see cref="Overrides"/> change objects and components inside it.
/// </summary>
internal sealed class ObjectModel : ObjectChanges
{
    public required string Name { get; init; }

    public string? Template { get; init; }

    public IReadOnlyList<ComponentModel> Components { get; init; } = [];

    public IReadOnlyList<ObjectModel> Children { get; init; } = [];

    public IReadOnlyList<OverrideModel> Overrides { get; init; } = [];
}
