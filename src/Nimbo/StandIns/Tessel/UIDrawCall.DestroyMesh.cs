/// <summary>A switch that makes draw calls replace their mesh instead of clearing it when it must be emptied.</summary>
public partial class UIDrawCall
{
    public static bool DestroyMeshMode;

    partial void OnClearMesh(ref bool handled)
    {
        if (!DestroyMeshMode)
            return;
        if (mMesh)
            DestroyImmediate(mMesh!);
        CreateMesh();
        handled = true;
    }
}
