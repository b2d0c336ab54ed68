namespace Bulwark.Platform.Content;

/// <summary>
/// Marks a plain data class as an asset kind that content files can hold: <c>content/assets/NAME.json</c> is
/// <c>{ "type": "KIND", "fields": { … } }</c>, its public fields filled by exact name with the same value rules as
/// component fields. Scenes and other assets refer to it by NAME.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AssetTypeAttribute(string kind) : Attribute
{
    /// <summary>The kind's name in asset files.</summary>
    public string Kind { get; } = kind;
}
