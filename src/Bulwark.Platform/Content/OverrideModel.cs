namespace Bulwark.Platform.Content;

/// <summary>
/// A change to one object inside a placed copy (by its path below the copy's root, empty for the root) and, when
/// <see cref="ComponentType"/> is set, to the component of that type at <see cref="Index"/> among those on the object.
/// </summary>
internal sealed class OverrideModel : ObjectChanges
{
    public required string[] Path { get; init; }

    public Type? ComponentType { get; init; }

    public int Index { get; init; }

    public bool? Enabled { get; init; }

    public MemberValue[] Members { get; init; } = [];
}
