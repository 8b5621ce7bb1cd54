namespace NimboEngine;

/// <summary>
/// A component some of whose saved fields are brought up to date only when asked for (a text kept as characters,
/// its string made when read): a copy made by <see cref="Object.Instantiate(Object)"/> asks first, so that it carries
/// what the component holds.
/// </summary>
public interface ISavedFieldsSource
{
    /// <summary>Writes what the component holds into its saved fields.</summary>
    void UpdateSavedFields();
}
