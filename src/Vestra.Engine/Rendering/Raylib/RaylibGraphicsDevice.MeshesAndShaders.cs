/*
 * Turns meshes and shaders into OpenGL objects on demand and keeps the result in the owner's
 * GpuState, so later calls can reuse it. Upload rebuilds a mesh's buffers when its Version differs
 * from the uploaded one, releasing the old set first. Compile links a shader once, lists its
 * active uniforms and marks it broken if that fails. The release methods delete the GL objects and
 * clear GpuState, after which the next request builds them again.
 */
using System.Numerics;
using Silk.NET.OpenGL;
using Vestra.Engine.Diagnostics;
using Vestra.Engine.Rendering.Meshes;
using Rlgl = Raylib_cs.Rlgl;
using Shader = Vestra.Engine.Rendering.Materials.Shader;

namespace Vestra.Engine.Rendering.Raylib;

// Meshes and shaders: uploaded and compiled on first draw, released with their owners.
internal sealed unsafe partial class RaylibGraphicsDevice
{
    internal override void ReleaseMesh(Mesh mesh)
    {
        // A mesh that was never uploaded returns before the thread check, as there is nothing on
        // the GPU to delete.
        if (mesh.GpuState is not GpuMesh g) return;
        CheckThread();
        _gl.DeleteVertexArray(g.VertexArray);
        foreach (var b in g.Buffers) _gl.DeleteBuffer(b);
        foreach (var b in g.IndexBuffers) _gl.DeleteBuffer(b);
        mesh.GpuState = null;
    }

    internal override void ReleaseShader(Shader shader)
    {
        if (shader.GpuState is not GpuShader g) return;
        CheckThread();
        Rlgl.UnloadShaderProgram(g.Program);
        shader.GpuState = null;
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.GpuState is GpuMesh existing && existing.Version == mesh.Version) return existing;
        // Frees the outdated buffers before new ones are made; does nothing on a first upload.
        ReleaseMesh(mesh);
        int n = mesh.VertexCount;
        var g = new GpuMesh { VertexArray = _gl.GenVertexArray(), Version = mesh.Version };
        _gl.BindVertexArray(g.VertexArray);
        var buffers = new List<uint>();

        // VertexAttribPointer records whichever array buffer is bound, so the buffer must be bound
        // first. Data is tightly packed floats: 3 components give a stride of 12 bytes.
        void Attribute<T>(uint index, int components, ReadOnlySpan<T> data) where T : unmanaged
        {
            uint b = _gl.GenBuffer();
            buffers.Add(b);
            _gl.BindBuffer(BufferTargetARB.ArrayBuffer, b);
            _gl.BufferData(BufferTargetARB.ArrayBuffer, data, BufferUsageARB.StaticDraw);
            _gl.EnableVertexAttribArray(index);
            _gl.VertexAttribPointer(index, components, VertexAttribPointerType.Float, false, (uint)(components * 4), null);
        }

        Attribute(AttribPosition, 3, mesh.VertexSpan);
        // An attribute that is missing, or whose length no longer fits the vertices, is filled
        // with a default so each vertex has a value: zero uv, a normal along -z, white.
        Attribute(AttribTexCoord, 2, mesh.UvSpan.Length == n ? mesh.UvSpan : new Vector2[n]);
        if (mesh.NormalSpan.Length == n) Attribute(AttribNormal, 3, mesh.NormalSpan);
        else Attribute(AttribNormal, 3, (ReadOnlySpan<Vector3>)Enumerable.Repeat(-Vector3.UnitZ, n).ToArray());
        if (mesh.ColorSpan.Length == n) Attribute(AttribColor, 4, mesh.ColorSpan);
        else Attribute(AttribColor, 4, (ReadOnlySpan<Color>)Enumerable.Repeat(Color.White, n).ToArray());

        g.IndexBuffers = new uint[mesh.SubMeshCount];
        g.IndexCounts = new int[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.SubMeshSpan(s);
            uint b = _gl.GenBuffer();
            // The element buffer binding belongs to the bound vertex array, which is left holding
            // the last submesh's indices. Drawing another submesh needs its own buffer bound.
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, b);
            var asUint = new uint[indices.Length];
            for (int i = 0; i < indices.Length; i++) asUint[i] = (uint)indices[i];
            _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (ReadOnlySpan<uint>)asUint, BufferUsageARB.StaticDraw);
            g.IndexBuffers[s] = b;
            g.IndexCounts[s] = indices.Length;
        }
        g.Buffers = buffers.ToArray();
        // Unbound so that later element buffer bindings do not alter this mesh's vertex array.
        _gl.BindVertexArray(0);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);
        mesh.GpuState = g;
        return g;
    }

    private GpuShader? Compile(Shader shader)
    {
        if (shader.GpuState is GpuShader ready) return ready;
        if (shader.Broken) return null;
        uint program;
        // The native call reads C strings, hence the added zero byte, and the arrays stay pinned
        // while it runs.
        fixed (byte* vs = System.Text.Encoding.UTF8.GetBytes(shader.Source.VertexCode + "\0"))
        fixed (byte* fs = System.Text.Encoding.UTF8.GetBytes(shader.Source.FragmentCode + "\0"))
            program = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
        // rlgl can hand back its default program when compiling fails, so that id counts as a
        // failure as well as 0.
        if (program == 0 || program == Rlgl.GetShaderIdDefault())
        {
            // Makes later calls return null at the top instead of compiling the same source again.
            shader.Broken = true;
            if (_brokenLogged.Add(shader)) Log.Error($"Shader '{shader.Name}' failed to compile; objects using it are not drawn.");
            return null;
        }
        var g = new GpuShader { Program = program };
        _gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out int count);
        int unit = 0;
        for (uint i = 0; i < count; i++)
        {
            string name = _gl.GetActiveUniform(program, i, out int size, out UniformType type);
            _ = size;
            int location = _gl.GetUniformLocation(program, name);
            // Uniforms without a location, such as members of a uniform block, cannot be set
            // individually. Skipping them before a unit is assigned keeps the numbering free of
            // gaps.
            if (location < 0) continue;
            bool sampler = type is UniformType.Sampler2D or UniformType.SamplerCube;
            // Samplers take texture units in the order found and others get -1: a vector, a 2D
            // sampler and a cube sampler get -1, 0 and 1.
            g.Uniforms.Add(new GpuShader.Uniform(name, location, type, sampler ? unit++ : -1));
        }
        // Sized once the list is complete, since all three share its indices. Known starts out
        // false, so no cached value counts as set yet.
        g.Known = new bool[g.Uniforms.Count];
        g.Values = new Vector4[g.Uniforms.Count];
        g.Matrices = new Matrix4x4[g.Uniforms.Count];
        shader.GpuState = g;
        return g;
    }
}
