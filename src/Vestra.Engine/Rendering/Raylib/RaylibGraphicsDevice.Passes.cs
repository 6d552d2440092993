/*
 * Draws meshes into the screen, a render texture or a cube face, between BeginPass and EndPass.
 * BeginPass stores the target in _pass, which later calls read to choose the framebuffer, the
 * winding and the flag for a postponed depth clear. DrawMesh compiles the shader, uploads the
 * mesh, finds texture ids, applies render state, sends uniforms and then draws. Two caches cut GL
 * calls: _drawState covers state within a pass and must be forgotten when other code changes that
 * state, while the values kept on each GpuShader outlive passes. EndPass hands the context back to
 * rlgl.
 */
using System.Numerics;
using Silk.NET.OpenGL;
using Vestra.Engine.Rendering.Materials;
using Vestra.Engine.Rendering.Meshes;
using Vestra.Engine.Rendering.Targets;
using Vestra.Engine.Rendering.Textures;
using Rlgl = Raylib_cs.Rlgl;
using Texture = Vestra.Engine.Rendering.Textures.Texture;
using TextureWrapMode = Vestra.Engine.Rendering.Textures.TextureWrapMode;

namespace Vestra.Engine.Rendering.Raylib;

// Passes: target binding, clears, mesh draws with their uniforms, and the state rlgl expects afterwards.
internal sealed unsafe partial class RaylibGraphicsDevice
{
    /// <summary>
    /// Multisampled storage is drawn through its own framebuffer and reaches the texture only when
    /// resolved. A target with neither storage nor cubemap is the screen, framebuffer 0.
    /// </summary>
    private uint CurrentPassFramebuffer()
    {
        if (_pass.Storage is { } s) return s.Samples > 1 ? s.MsaaFramebuffer : s.Framebuffer;
        if (_pass.Cubemap is { } c) return CubeFramebuffer(c).Fbo;
        return 0;
    }

    /// <summary>
    /// Keeps one framebuffer and depth buffer per cubemap, keyed by texture id and shared by its
    /// faces. No colour is attached here; BeginPass attaches the face it needs. Making a new entry
    /// leaves the new framebuffer bound.
    /// </summary>
    private (uint Fbo, uint Depth, int Size) CubeFramebuffer(Cubemap cubemap)
    {
        uint id = cubemap.NativeId;
        // An entry is reused only while its size equals the cubemap's width, because the depth
        // buffer has to cover the whole face.
        if (_cubeFramebuffers.TryGetValue(id, out var fb) && fb.Size == cubemap.Width) return fb;
        uint fbo = _gl.GenFramebuffer();
        uint depth = _gl.GenRenderbuffer();
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
        _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.DepthComponent24, (uint)cubemap.Width, (uint)cubemap.Width);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, depth);
        _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        fb = (fbo, depth, cubemap.Width);
        _cubeFramebuffers[id] = fb;
        return fb;
    }

    internal override void BeginPass(in RenderPassTarget target)
    {
        CheckThread();
        // Pending 2D work belongs to whatever was bound before, so it is drawn before the
        // framebuffer changes.
        FlushBatch();
        // Set before the calls below, since CurrentPassFramebuffer and the depth clear flag both
        // read _pass.
        _pass = target;
        _inPass = true;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, CurrentPassFramebuffer());
        if (target.Cubemap is { } cube)
        {
            // The face number is added to the positive X target, so CubemapFace has to follow GL's
            // face order. The face is attached on each pass because the faces share one
            // framebuffer, and completeness can only be checked once this colour attachment
            // exists.
            _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0,
                TextureTarget.TextureCubeMapPositiveX + (int)target.Face, cube.NativeId, 0);
            CheckComplete("cubemap face");
        }
        _gl.Viewport(0, 0, (uint)target.Width, (uint)target.Height);
        // Culling is left to the first draw's ApplyState. A scissor left on from earlier work
        // would clip this pass's clears and draws.
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.ScissorTest);
        // With the depth test off, GL neither tests nor writes depth, so the buffer keeps old
        // contents. The flag makes the next pass on this target that uses depth clear it first.
        // For a cube face the flag call does nothing.
        if (target.SkipsDepth)
        {
            _gl.Disable(EnableCap.DepthTest);
            SetDepthClearPending(true);
            return;
        }
        _gl.Enable(EnableCap.DepthTest);
        if (DepthClearPending)
        {
            // An earlier pass into this target left its depth clear for the first pass that needs depth.
            _gl.DepthMask(true);
            // Clears obey the depth write mask, hence the mask is opened first. The scissor test
            // is already off, so the whole buffer is wiped.
            _gl.Clear(ClearBufferMask.DepthBufferBit);
            SetDepthClearPending(false);
        }
    }

    /// <summary>Whether the current pass's target (cube faces never skip depth) has a depth clear waiting.</summary>
    private bool DepthClearPending => _pass.Storage is { } s ? s.DepthClearPending : _pass.Cubemap == null && _screenDepthClearPending;

    /// <summary>
    /// A render texture carries the flag on its own storage, so it survives passes into other
    /// targets. The screen uses a field of the device, and cube faces keep no flag.
    /// </summary>
    private void SetDepthClearPending(bool pending)
    {
        if (_pass.Storage is { } s) s.DepthClearPending = pending;
        else if (_pass.Cubemap == null) _screenDepthClearPending = pending;
    }

    /// <summary>
    /// Clears the bound framebuffer, wholly or within an area. Earlier draws may have closed the
    /// colour or depth mask, and GL applies those masks to clears, so both are opened here and the
    /// recorded draw state is dropped to match.
    /// </summary>
    internal override void Clear(bool color, bool depth, Color clearColor, RectInt? area = null)
    {
        if (!color && !depth) return;
        ForgetDrawState();
        _gl.ColorMask(true, true, true, true);
        _gl.DepthMask(true);
        _gl.ClearColor(clearColor.R, clearColor.G, clearColor.B, clearColor.A);
        if (area is { } a)
        {
            _gl.Enable(EnableCap.ScissorTest);
            _gl.Scissor(a.X, a.Y, (uint)a.Width, (uint)a.Height);
        }
        _gl.Clear((color ? ClearBufferMask.ColorBufferBit : 0) | (depth ? ClearBufferMask.DepthBufferBit : 0));
        // An area clear ends with the scissor test off, so a rectangle from SetScissor has to be
        // set again. Only a depth clear without an area settles the postponed one, because an area
        // clear leaves old depth outside its rectangle.
        if (area != null) _gl.Disable(EnableCap.ScissorTest);
        else if (depth) SetDepthClearPending(false);
    }

    /// <summary>
    /// The rectangle stays in force for later draws until BeginPass, EndPass or a Clear with an
    /// area turns the test off.
    /// </summary>
    internal override void SetScissor(RectInt rect)
    {
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor(rect.X, rect.Y, (uint)rect.Width, (uint)rect.Height);
    }

    /// <summary>
    /// Draws one submesh with the material's shader. Nothing is drawn, and no error is raised, when
    /// Compile gives no program or the submesh has no indices.
    /// </summary>
    internal override void DrawMesh(Mesh mesh, int subMesh, Material material, in DrawParameters p)
    {
        CheckThread();
        var shader = material.Shader;
        var program = Compile(shader);
        if (program == null) return;
        var gpuMesh = Upload(mesh);
        if (gpuMesh.IndexCounts[subMesh] == 0) return;

        // Texture ids first: finding one can make GPU storage (a render texture's first use), which binds
        // textures and sets render state, so it comes before this draw's units and state.
        int count = program.Uniforms.Count;
        // The array only grows, so entries past count may be left from a program with more
        // uniforms. The loops stop at count for that reason.
        if (_samplerIds.Length < count) _samplerIds = new uint[count];
        var ids = _samplerIds;
        var binding = Binding(program, material);
        for (int i = 0; i < count; i++) ids[i] = SamplerId(program.Uniforms[i], binding, i, p);
        ApplyState(shader.Source);
        // This has to precede the uniform loop, because glUniform calls write to the program in
        // use.
        if (_drawState.Program != program.Program)
        {
            _gl.UseProgram(program.Program);
            _drawState.Program = program.Program;
        }
        for (int i = 0; i < count; i++)
        {
            var u = program.Uniforms[i];
            if (u.TextureUnit >= 0) BindTexture(program, i, u, ids[i], u.Type == UniformType.SamplerCube);
            else SetUniform(program, i, u, binding, p);
        }
        _gl.BindVertexArray(gpuMesh.VertexArray);
        // The index buffer binding is stored in the bound vertex array, so it is set after
        // BindVertexArray, and on each draw because submeshes share the vertex array but have
        // their own index buffers. The null passed to DrawElements is an offset of zero into that
        // buffer.
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, gpuMesh.IndexBuffers[subMesh]);
        _gl.DrawElements(PrimitiveType.Triangles, (uint)gpuMesh.IndexCounts[subMesh], DrawElementsType.UnsignedInt, null);
    }

    /// <summary>
    /// Render state of the draws in the current pass, so that consecutive draws set only what changes; every
    /// pass, clear and 2D batch starts it over (they set state of their own).
    /// </summary>
    private struct DrawState
    {
        /// <summary>
        /// False after ForgetDrawState, which makes the next ApplyState send everything. Without
        /// it, the zeroed fields would pass for real state, for example DepthWrite false matching a
        /// shader that writes no depth.
        /// </summary>
        public bool Valid;
        public bool DepthWrite;
        public DepthFunction DepthTest;
        public bool ColorWrite;
        public BlendMode Blend;
        public int Cull; // 0 off, 1 back faces, 2 front faces
        /// <summary>
        /// 0 means no program is known to be in use, so the next draw calls UseProgram.
        /// </summary>
        public uint Program;
    }

    private DrawState _drawState;

    /// <summary>
    /// Needed wherever masks, depth function, blending, culling or the program are changed outside
    /// ApplyState and DrawMesh; otherwise a later draw would skip a call it needs.
    /// </summary>
    private void ForgetDrawState() => _drawState = default;

    /// <summary>
    /// Sends the parts of the shader's state that differ from _drawState, then records the new
    /// state. It does not switch the depth test itself on or off: that is BeginPass's choice, so in
    /// a pass that skips depth the ZTest and ZWrite settings have no effect.
    /// </summary>
    private void ApplyState(ShaderSource src)
    {
        var depthTest = src.ZTest switch { "less" => DepthFunction.Less, "always" => DepthFunction.Always, _ => DepthFunction.Lequal };
        // Cube faces are drawn with y flipped, which turns the winding over.
        int cull = src.Cull is "back" or "front" ? (src.Cull == "back" ^ _pass.Cubemap != null ? 1 : 2) : 0;
        // Taken by reference so that the assignment at the end updates the field and not a local
        // copy.
        ref var state = ref _drawState;
        bool known = state.Valid;
        if (!known || state.DepthWrite != src.ZWrite) _gl.DepthMask(src.ZWrite);
        if (!known || state.DepthTest != depthTest) _gl.DepthFunc(depthTest);
        if (!known || state.ColorWrite != src.ColorWrite) _gl.ColorMask(src.ColorWrite, src.ColorWrite, src.ColorWrite, src.ColorWrite);
        if (!known || state.Blend != src.Blend)
        {
            switch (src.Blend)
            {
                case BlendMode.Off:
                    _gl.Disable(EnableCap.Blend);
                    break;
                case BlendMode.Alpha:
                    _gl.Enable(EnableCap.Blend);
                    // Alpha uses its own source factor of one so that coverage adds up properly.
                    // Drawing alpha 0.5 over 0.5 gives 0.5 + 0.5 × 0.5 = 0.75, while the colour
                    // factor would give 0.25 + 0.25 = 0.5.
                    _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                    break;
                case BlendMode.Premultiplied:
                    _gl.Enable(EnableCap.Blend);
                    // The colour has already been multiplied by its alpha, so it is added
                    // unscaled.
                    _gl.BlendFuncSeparate(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                    break;
            }
        }
        // A shader that culls "back" gives 1 on the screen or a render texture (true ^ false) and
        // 2 on a cube face (true ^ true); "front" gives the reverse. Any other setting gives 0.
        if (!known || state.Cull != cull)
        {
            if (cull == 0)
            {
                _gl.Disable(EnableCap.CullFace);
            }
            else
            {
                _gl.Enable(EnableCap.CullFace);
                _gl.CullFace(cull == 1 ? TriangleFace.Back : TriangleFace.Front);
            }
        }
        // DrawMesh owns this field, so it is carried over; resetting it would cost a UseProgram
        // call on each draw.
        uint program = known ? state.Program : 0;
        state = new DrawState { Valid = true, DepthWrite = src.ZWrite, DepthTest = depthTest, ColorWrite = src.ColorWrite, Blend = src.Blend, Cull = cull, Program = program };
    }

    /// <summary>
    /// What a material gives each uniform of a program that is not the engine's: numbers and vectors as they
    /// are uploaded, textures with the default each sampler falls back on. Worked out again when the material
    /// changes (any property, or its shader) or the program is another; a texture's destruction and a render
    /// texture's id are still read at every draw.
    /// </summary>
    private sealed class MaterialBinding
    {
        /// <summary>
        /// The arrays below are indexed by this program's uniform order, so they mean nothing for
        /// another program.
        /// </summary>
        public required GpuShader Program;
        /// <summary>
        /// The material's version when the arrays were last filled. A different number on the
        /// material triggers a refill.
        /// </summary>
        public required int Version;
        public required Vector4[] Values;
        public required Texture?[] Textures;
        /// <summary>
        /// Ids used when a 2D texture is missing, destroyed or of the wrong kind. Entries of cube
        /// samplers stay 0, as SamplerId gives those the black cube.
        /// </summary>
        public required uint[] Fallbacks;
    }

    /// <summary>
    /// Returns the binding kept on the material if program and version both match. If only the
    /// version moved on, the same arrays are refilled; another program gets new arrays, since the
    /// uniform count and order may differ.
    /// </summary>
    private MaterialBinding Binding(GpuShader program, Material material)
    {
        var kept = material.DeviceBinding as MaterialBinding;
        if (kept != null && kept.Program == program && kept.Version == material.Version) return kept;
        int count = program.Uniforms.Count;
        // A material changed every frame (a composite's placement values) refills its binding in place.
        var binding = kept != null && kept.Program == program ? kept : new MaterialBinding
        {
            Program = program, Version = material.Version,
            Values = new Vector4[count], Textures = new Texture?[count], Fallbacks = new uint[count],
        };
        binding.Version = material.Version;
        for (int i = 0; i < count; i++)
        {
            var u = program.Uniforms[i];
            // Engine uniforms change with the draw and not with the material, so SamplerId and
            // SetUniform take them from the draw parameters.
            if (u.Source != GpuShader.BuiltIn.None) continue;
            if (u.TextureUnit >= 0)
            {
                binding.Textures[i] = material.GetTexture(u.Name);
                if (u.Type == UniformType.SamplerCube) continue;
                var kind = material.Shader.GetProperty(u.Name)?.DefaultTexture;
                // A property that is undeclared or names no default falls back on white, which
                // leaves a colour multiplied by it unchanged.
                binding.Fallbacks[i] = DefaultTexture(string.IsNullOrEmpty(kind) ? "white" : kind);
                continue;
            }
            // Scalars sit in X. An int is stored by its bits and not converted, because a float
            // cannot hold every int: 16777217 would become 16777216. A vec4 with ScaleOffsetOf
            // takes the texture's scale and offset unless the material sets a vector under the
            // uniform's own name.
            binding.Values[i] = u.Type switch
            {
                UniformType.Float => new Vector4(material.GetFloat(u.Name), 0, 0, 0),
                UniformType.Int or UniformType.Bool => new Vector4(BitConverter.Int32BitsToSingle(material.GetInt(u.Name)), 0, 0, 0),
                UniformType.FloatVec4 => u.ScaleOffsetOf != null && !material.TryGetVector(u.Name, out _)
                    ? material.GetST(u.ScaleOffsetOf)
                    : material.GetVector(u.Name),
                UniformType.FloatVec3 or UniformType.FloatVec2 => material.GetVector(u.Name),
                _ => default,
            };
        }
        material.DeviceBinding = binding;
        return binding;
    }

    /// <summary>
    /// Picks the texture id for one uniform, or 0 if it is not a sampler. A destroyed texture
    /// counts as missing, and so does a cube given to a 2D sampler or the reverse, because GL
    /// refuses to bind an id to a target of another kind.
    /// </summary>
    private uint SamplerId(GpuShader.Uniform u, MaterialBinding binding, int index, in DrawParameters p)
    {
        if (u.TextureUnit < 0) return 0;
        if (u.Source == GpuShader.BuiltIn.EnvironmentCube) return p.Environment?.NativeId ?? BlackCube();
        var texture = binding.Textures[index];
        if (texture != null && texture.IsDestroyed) texture = null;
        if (u.Type == UniformType.SamplerCube) return texture != null && texture.IsCube ? texture.NativeId : BlackCube();
        uint id = texture != null && !texture.IsCube ? texture.BindableId : 0;
        return id != 0 ? id : binding.Fallbacks[index];
    }

    /// <summary>
    /// Engine values come from the draw parameters and the rest from the material's binding. A
    /// material uniform whose type is not in the second switch is left untouched.
    /// </summary>
    private void SetUniform(GpuShader program, int index, GpuShader.Uniform u, MaterialBinding binding, in DrawParameters p)
    {
        switch (u.Source)
        {
            case GpuShader.BuiltIn.ModelViewProjection: Matrix(program, index, u.Location, p.ModelViewProjection, false); return;
            case GpuShader.BuiltIn.Model: Matrix(program, index, u.Location, p.Model, false); return;
            case GpuShader.BuiltIn.View: Matrix(program, index, u.Location, p.View, false); return;
            // Sent transposed, so the stored rows arrive as rows, whereas the three matrices above
            // have their rows read as columns.
            case GpuShader.BuiltIn.Projection: Matrix(program, index, u.Location, p.Projection, true); return;
            case GpuShader.BuiltIn.NormalMatrix:
                // The shader sees p.Model transposed, so the inverse transpose that normals need
                // is the plain inverse of p.Model, sent with its rows kept as rows. It keeps
                // normals perpendicular to the surface under uneven scaling.
                Matrix4x4.Invert(p.Model, out var inverse);
                Matrix(program, index, u.Location, inverse, true);
                return;
            case GpuShader.BuiltIn.CameraPosition: Vector(program, index, u, new Vector4(p.CameraPosition, 0)); return;
            case GpuShader.BuiltIn.LightDirection: Vector(program, index, u, new Vector4(p.LightDirection, 0)); return;
            case GpuShader.BuiltIn.LightColor: Vector(program, index, u, new Vector4(p.LightColor.R, p.LightColor.G, p.LightColor.B, p.LightColor.A)); return;
            case GpuShader.BuiltIn.Ambient: Vector(program, index, u, new Vector4(p.Ambient.R, p.Ambient.G, p.Ambient.B, p.Ambient.A)); return;
            // Without an environment the intensity is 0, whatever the parameters hold, in step
            // with the black cube that SamplerId binds.
            case GpuShader.BuiltIn.EnvironmentIntensity: Vector(program, index, u, new Vector4(p.Environment != null ? p.EnvironmentIntensity : 0f, 0, 0, 0)); return;
            // A target of 800 by 600 gives (800, 600, 0.00125, 0.00167); zw is the size of one
            // pixel in texture coordinates.
            case GpuShader.BuiltIn.ScreenParams: Vector(program, index, u, new Vector4(p.TargetWidth, p.TargetHeight, 1f / p.TargetWidth, 1f / p.TargetHeight)); return;
        }
        switch (u.Type)
        {
            case UniformType.Float:
            case UniformType.Int:
            case UniformType.Bool:
            case UniformType.FloatVec4:
            case UniformType.FloatVec3:
            case UniformType.FloatVec2:
                Vector(program, index, u, binding.Values[index]);
                return;
        }
    }

    /// <summary>Uploads a matrix uniform unless the program already holds this value.</summary>
    private void Matrix(GpuShader program, int index, int location, Matrix4x4 m, bool transpose)
    {
        // GL keeps uniform values with the program, so this cache stays valid across passes and is
        // not touched by ForgetDrawState.
        if (program.Known[index] && program.Matrices[index] == m) return;
        _gl.UniformMatrix4(location, 1, transpose, (float*)&m);
        program.Matrices[index] = m;
        program.Known[index] = true;
    }

    /// <summary>Uploads a float, int or vector uniform (an int travels in the bits of x) unless the program already holds it.</summary>
    private void Vector(GpuShader program, int index, GpuShader.Uniform u, Vector4 v)
    {
        // The stored value counts only once Known is set, so a first value of zero is still
        // uploaded.
        if (program.Known[index] && program.Values[index].Equals(v)) return;
        switch (u.Type)
        {
            case UniformType.Int:
            case UniformType.Bool:
                _gl.Uniform1(u.Location, BitConverter.SingleToInt32Bits(v.X));
                break;
            case UniformType.FloatVec2: _gl.Uniform2(u.Location, v.X, v.Y); break;
            case UniformType.FloatVec3: _gl.Uniform3(u.Location, v.X, v.Y, v.Z); break;
            case UniformType.FloatVec4: _gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W); break;
            default: _gl.Uniform1(u.Location, v.X); break;
        }
        program.Values[index] = v;
        program.Known[index] = true;
    }

    /// <summary>
    /// Texture units are shared by all programs, so the texture is bound on each draw.
    /// ActiveTexture comes first because BindTexture acts on the active unit.
    /// </summary>
    private void BindTexture(GpuShader program, int index, GpuShader.Uniform u, uint id, bool cube)
    {
        _gl.ActiveTexture(TextureUnit.Texture0 + u.TextureUnit);
        _gl.BindTexture(cube ? TextureTarget.TextureCubeMap : TextureTarget.Texture2D, id);
        // A sampler's unit never changes: set once per program.
        if (program.Known[index]) return;
        _gl.Uniform1(u.Location, u.TextureUnit);
        program.Known[index] = true;
    }

    /// <summary>
    /// Makes a one-pixel texture on first request and keeps it under its name until Dispose. An
    /// unlisted name gets white. "bump" is a flat normal: 128 decodes to about 0 (128 / 255 × 2 − 1
    /// ≈ 0.004) and 255 to 1, so it points straight out of the surface.
    /// </summary>
    private uint DefaultTexture(string kind)
    {
        if (_defaultTextures.TryGetValue(kind, out var id)) return id;
        byte[] rgba = kind switch
        {
            "black" => new byte[] { 0, 0, 0, 255 },
            "clear" => new byte[] { 0, 0, 0, 0 },
            "gray" or "grey" => new byte[] { 128, 128, 128, 255 },
            "bump" => new byte[] { 128, 128, 255, 255 },
            _ => new byte[] { 255, 255, 255, 255 },
        };
        id = CreateTexture(1, 1, false, false);
        UploadTexture(id, 1, 1, rgba, false);
        SetSampling(id, false, FilterMode.Point, TextureWrapMode.Clamp, false);
        _defaultTextures[kind] = id;
        return id;
    }

    /// <summary>
    /// Made once and reused while _blackCube is not 0. All six faces are filled because GL treats a
    /// cubemap with a missing face as incomplete.
    /// </summary>
    private uint BlackCube()
    {
        if (_blackCube != 0) return _blackCube;
        _blackCube = CreateTexture(1, 1, true, false);
        var black = new byte[] { 0, 0, 0, 255 };
        for (int f = 0; f < 6; f++) UploadCubemapFace(_blackCube, 1, (CubemapFace)f, black, false);
        SetSampling(_blackCube, true, FilterMode.Point, TextureWrapMode.Clamp, false);
        return _blackCube;
    }

    internal override void EndPass()
    {
        // Has to run while the pass's framebuffer is still bound, or 2D drawing queued during the
        // pass would land on the screen.
        FlushBatch();
        // The multisampled buffer may now be newer than the texture; the flag makes the next
        // Resolve copy it.
        if (_pass.Storage is { Samples: > 1 } s) s.NeedsResolve = true;
        _inPass = false;
        _pass = default;
        RestoreRlglState();
    }

    /// <summary>Leaves what rlgl's 2D batch expects.</summary>
    private void RestoreRlglState()
    {
        ForgetDrawState();
        _gl.UseProgram(0);
        _gl.BindVertexArray(0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        var (w, h) = ScreenSize;
        // The viewport is kept at 1 by 1 or more, even when the screen size is reported as 0.
        _gl.Viewport(0, 0, (uint)Math.Max(w, 1), (uint)Math.Max(h, 1));
        _gl.Disable(EnableCap.DepthTest);
        // The last mesh draw may have closed these masks, which would also hold back later clears
        // and 2D drawing.
        _gl.DepthMask(true);
        _gl.ColorMask(true, true, true, true);
        _gl.Enable(EnableCap.Blend);
        _gl.BlendFunc(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha);
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.ScissorTest);
    }

    /// <summary>Draws rlgl's pending 2D batch, which sets state of its own.</summary>
    private void FlushBatch()
    {
        Rlgl.DrawRenderBatchActive();
        ForgetDrawState();
    }
}
