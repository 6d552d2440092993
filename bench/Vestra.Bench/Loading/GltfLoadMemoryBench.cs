using Vestra.Engine.Assets.Gltf;
using Vestra.Engine.Hosting;
using Vestra.Engine.Platform;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Scene;
using Vestra.Engine.Tests.Assets;

namespace Vestra.Bench.Loading;

/// <summary>
/// Memory of loading a model, against the size of the mesh data the loaded model holds (its vertices and
/// triangle lists in CPU memory), measured in the same run: bytes allocated while loading, and bytes still
/// held by the loaded model after a full collection, each as a multiple of that size. Models: a mesh of
/// many materials whose primitives share one set of vertex accessors (as exporters write it, no pictures),
/// and the packaged product models.
/// </summary>
internal static class GltfLoadMemoryBench
{
    public static int Run()
    {
        var models = new List<(string Name, byte[] Bytes)>
        {
            ("shared-vertices (generated)", GltfFixtures.Glb(GltfFixtures.SharedVertices(columns: 70, rows: 81, parts: 40))),
        };
        using var host = new HeadlessHost();
        string products = Path.Combine(PackagedDataFolder.DefaultPath, "products");
        foreach (var file in Directory.GetFiles(products, "*.glb", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            models.Add((Path.GetFileName(file), File.ReadAllBytes(file)));

        Console.WriteLine($"{"model",-30} {"file KB",8} {"mesh KB",8} {"alloc MB",9} {"alloc/mesh",10} {"kept KB",8} {"kept/mesh",9}");
        foreach (var (name, bytes) in models)
        {
            long allocated = 0, kept = 0, meshBytes = 0;
            const int rounds = 5;
            for (int round = 0; round <= rounds; round++)
            {
                var created = new List<EngineObject>();
                GC.Collect();
                GC.WaitForPendingFinalizers();
                long before = GC.GetTotalMemory(forceFullCollection: true);
                long start = GC.GetAllocatedBytesForCurrentThread();
                var model = GltfLoader.Load(bytes, name, null, created, new List<string>());
                long end = GC.GetAllocatedBytesForCurrentThread();
                long held = GC.GetTotalMemory(forceFullCollection: true) - before;
                meshBytes = created.OfType<Mesh>().Sum(m => m.VertexCount * 32L + Enumerable.Range(0, m.SubMeshCount).Sum(i => m.GetTriangles(i).LongLength * 4));
                if (round > 0) // the first round warms up code paths and caches
                {
                    allocated += end - start;
                    kept += held;
                }
                GC.KeepAlive(model);
                EngineObject.DestroyImmediate(model);
                foreach (var resource in created) EngineObject.DestroyImmediate(resource);
            }
            allocated /= rounds;
            kept /= rounds;
            Console.WriteLine($"{name,-30} {bytes.Length / 1024.0,8:F0} {meshBytes / 1024.0,8:F0} {allocated / 1048576.0,9:F2} {allocated / (double)meshBytes,10:F1} {kept / 1024.0,8:F0} {kept / (double)meshBytes,9:F2}");
        }
        return 0;
    }
}
