namespace Vestra.Engine.Rendering.Raylib;

/// <summary>Vertex array and buffers of one mesh on the GPU.</summary>
internal sealed class GpuMesh
{
    public uint VertexArray;
    public uint[] Buffers = Array.Empty<uint>();
    public uint[] IndexBuffers = Array.Empty<uint>();
    public int[] IndexCounts = Array.Empty<int>();
    public int Version = -1;
}
