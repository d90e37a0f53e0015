using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine;

/// <summary>
/// Joins static meshes under a root for fewer draws. This engine draws every mesh as one batched
/// triangle list already and has no 3D meshes to join, so it only counts what it was given.
/// </summary>
public static class StaticBatchingUtility
{
    /// <summary>Returns how many meshes lie under <paramref name="root"/>; nothing is changed.</summary>
    public static int Combine(GameObject root)
    {
        var meshes = new List<MeshFilter>();
        root.GetComponentsInChildren(meshes, includeInactive: true);
        Log.Debug($"Static batching under '{root.name}': {meshes.Count} mesh(es), nothing to join here.");
        return meshes.Count;
    }
}
