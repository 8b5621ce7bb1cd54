/// <summary>
/// The preference keys of the update trial, each spelled once. The bundle loader starts its replaceable keys
/// from these; everything else reads the loader's current keys, so a script that renames a key renames it for
/// the whole host.
/// </summary>
public static class PreferenceKeys
{
    public const string InstalledVersion = "installed_version";
    public const string Updating = "updating";
    public const string UpdatingError = "error_in_updating";
}
