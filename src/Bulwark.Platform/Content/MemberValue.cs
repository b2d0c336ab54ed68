namespace Bulwark.Platform.Content;

/// <summary>One member a file sets: what it sets, the value, and where the value stands in the file.</summary>
internal sealed record MemberValue(MemberSetter Setter, ValuePlan Plan, string File, int Line, int Column);
