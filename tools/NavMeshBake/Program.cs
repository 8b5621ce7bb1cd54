using System;
using System.Globalization;
using System.IO;
using NimboEngine;
using NimboEngine.AI;
using NimboEngine.SceneManagement;

namespace NavMeshBake;

/// <summary>
/// Bakes the navigation mesh of a scene file: loads the scene headless, takes the walkable triangles of its mesh
/// colliders and mesh filters and writes the mesh's JSON form.
/// Usage: NavMeshBake scene.json out.navmesh.json [--layers MASK] [--max-slope DEGREES]
/// </summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 2)
        {
            error.WriteLine("usage: NavMeshBake scene.json out.navmesh.json [--layers MASK] [--max-slope DEGREES]");
            return 2;
        }
        int layers = -1;
        float maxSlope = 45f;
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--layers" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out layers))
                i++;
            else if (args[i] == "--max-slope" && i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out maxSlope))
                i++;
            else
            {
                error.WriteLine("unknown or incomplete option: " + args[i]);
                return 2;
            }
        }
        string scene = Path.GetFullPath(args[0]);
        if (!File.Exists(scene))
        {
            error.WriteLine("no scene file: " + scene);
            return 1;
        }
        try
        {
            Debug.ConsoleOutput = false;
            Engine.Reset();
            SceneManager.SceneFolder = Path.GetDirectoryName(scene)!;
            SceneManager.LoadScene(Path.GetFileNameWithoutExtension(scene));
            NavMeshData data = Bake(layers, maxSlope);
            // Written beside and then moved, so a failed write never leaves a half file under the real name.
            string target = Path.GetFullPath(args[1]);
            string temp = target + ".tmp";
            File.WriteAllText(temp, data.ToJson());
            File.Move(temp, target, true);
            output.WriteLine(data.triangleCount.ToString(CultureInfo.InvariantCulture) + " triangles -> " + target);
            return 0;
        }
        catch (Exception ex) when (ex is SceneLoadException or IOException or UnauthorizedAccessException or FormatException)
        {
            error.WriteLine(ex.Message);
            return 1;
        }
        finally
        {
            Engine.Reset();
        }
    }

    private static NavMeshData Bake(int layers, float maxSlope) => NavMeshBuilder.Bake(layers, maxSlope);
}
