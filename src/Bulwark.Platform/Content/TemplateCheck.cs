namespace Bulwark.Platform.Content;

/// <summary>A reference to a template that needs a component on the template's root, checked once every template is read.</summary>
internal sealed record TemplateCheck(string Template, Type Component, JsonNode At);
