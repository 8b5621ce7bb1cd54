using System.IO;
using System.Runtime.CompilerServices;
using NimboEngine;

namespace Armature.Nimbo;

/// <summary>Teaches the resources folder the skeleton (".armature") and atlas (".atlas") files.</summary>
public static class ArmatureResources
{
    private static bool registered;

    // Assets are asked for by type (Resources.Load(path, typeof(SkeletonDataAsset))), which runs no static
    // constructor of ours, so the loaders must be known as soon as this assembly runs at all.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Init() => Register();
#pragma warning restore CA2255

    public static void Register()
    {
        if (registered)
            return;
        registered = true;
        Resources.RegisterLoader(SkeletonDataAsset.Extension, typeof(SkeletonDataAsset), path => Load(path, SkeletonDataAsset.LoadFile));
        Resources.RegisterLoader(AtlasAsset.Extension, typeof(AtlasAsset), path => Load(path, AtlasAsset.LoadFile));
    }

    /// <summary>A broken file is logged and loads as nothing, as other broken assets do.</summary>
    private static NimboEngine.Object? Load(string path, System.Func<string, NimboEngine.Object> read)
    {
        try
        {
            return read(path);
        }
        catch (ArmatureDataException e)
        {
            Debug.LogError(e.Message);
            return null;
        }
        catch (IOException e)
        {
            Debug.LogError("Cannot read \"" + path + "\": " + e.Message);
            return null;
        }
    }
}
