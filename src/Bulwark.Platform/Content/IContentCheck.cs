namespace Bulwark.Platform.Content;

/// <summary>
/// A data asset whose members are only right together (a range whose min passes its max, a burst after the end of its
/// cycle). Once every member its file sets is in place, the content build asks it; a problem is reported like a value a
/// member refused, at the member it names when the file sets that member, so a level never finds it when it plays.
/// </summary>
public interface IContentCheck
{
    /// <summary>
    /// What is wrong, in one line that names the member (<c>"startLifetime must be at least 0.0001 (its min is 0)"</c>),
    /// with the member's name; or null when the values are fine.
    /// </summary>
    (string Member, string Reason)? Problem();
}
