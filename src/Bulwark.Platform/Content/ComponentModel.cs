namespace Bulwark.Platform.Content;

/// <summary>A checked component entry: its type, its enabled flag and the members the file sets.</summary>
internal sealed record ComponentModel(Type Type, bool Enabled, MemberValue[] Members);
