/*
 * Draws the gathered opaque items with the lit shader, singly or as instanced groups. DrawOpaque
 * walks _opaque in runs that share a mesh and material, asks Program for the variant each draw
 * needs, applies material and lights, then draws. Program loads a variant on first use and uploads
 * frame uniforms once per _frameStamp, so the stamp and the other _frame fields must be set before
 * DrawOpaque. RunEnd and DrawInstanced also serve the shadow pass, which shares the scratch array
 * and the ring of instance buffers.
 */
using System.Numerics;
using Raylib_cs;
using RampRider.Engine.Rendering;
using EColor = RampRider.Engine.Rendering.Color;
using EMaterial = RampRider.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace RampRider.Host.Rendering;

/// <summary>The opaque pass: the lit shader's variants, materials, and single and instanced mesh draws.</summary>
internal sealed unsafe partial class SceneRenderer
{
    // Lit programs by variant: 1 instanced, 2 with point and spot lights, 4 with the shadow map (made on first use).
    private readonly LitProgram[] _programs = new LitProgram[8];
    /// <summary>
    /// Raised once per camera pass and before its first draw, so the Stamp of 0 in a newly loaded
    /// program does not match and its uniforms get uploaded.
    /// </summary>
    private int _frameStamp;
    private SceneLighting? _frameLighting;
    private Vector3 _frameCamPos;
    private bool _frameShadows;

    /// <summary>
    /// Scratch space, refilled from index 0 by each DrawInstanced call.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private const uint InstanceLocation = 8; // the instance matrix's fixed attribute location (see LitShader)
    /// <summary>
    /// Id 0 marks an empty slot; Bytes is the buffer's capacity, not the size of the last upload.
    /// </summary>
    private readonly (uint Id, int Bytes)[] _instanceBuffers = new (uint, int)[32];
    private int _instanceNext;

    /// <summary>
    /// The default value means not loaded: Program tests Shader.Id for 0, and Dispose puts entries
    /// back to default.
    /// </summary>
    private struct LitProgram
    {
        public Shader Shader;
        public RMaterial Material;
        /// <summary>
        /// A uniform the compiled variant does not use gets location -1, and OpenGL ignores uploads
        /// to it, so the setters need no test per variant.
        /// </summary>
        public int UvOffset, UvScale, Emission, Unlit, ViewPos, SunDir, SunColor, AmbSky, AmbGround, FogColor, FogParams;
        public int LightCount, LightPos, LightColor, LightDir, LightVP, ShadowMap;
        public int UploadedMask;
        public int Stamp;
        public int LightBoxMin, LightBoxMax;
    }

    /// <summary>The lit program for a draw, with this frame's uniforms set.</summary>
    private ref LitProgram Program(bool instanced, bool lights)
    {
        // The bits form the index: instanced with lights and shadows gives 1 | 2 | 4 = 7, a single
        // draw with neither gives 0.
        int k = (instanced ? 1 : 0) | (lights ? 2 : 0) | (_frameShadows ? 4 : 0);
        ref var p = ref _programs[k];
        if (p.Shader.Id == 0) p = LoadLit(instanced, lights, _frameShadows);
        if (p.Stamp != _frameStamp)
        {
            p.Stamp = _frameStamp;
            SetFrameUniforms(ref p, _frameLighting!, _frameCamPos, _frameShadows);
        }
        return ref p;
    }

    private static LitProgram LoadLit(bool instanced, bool lights, bool shadow)
    {
        var p = new LitProgram { Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex(instanced, shadow), LitShader.Fragment(lights, shadow)) };
        // This copies the struct, but Locs is a pointer, so the writes below reach p.Shader too.
        var s = p.Shader;
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        // raylib takes the instance attribute from the model-matrix slot.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? Raylib.GetShaderLocationAttrib(s, "instanceTransform") : Raylib.GetShaderLocation(s, "matModel");
        // Each instance has its own matrix, so no single normal matrix fits the group; -1 marks
        // the slot as absent.
        s.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(s, "matNormal");
        s.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(s, "colDiffuse");
        s.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(s, "texture0");
        p.UvOffset = Raylib.GetShaderLocation(s, "uvOffset");
        p.UvScale = Raylib.GetShaderLocation(s, "uvScale");
        p.Emission = Raylib.GetShaderLocation(s, "emission");
        p.Unlit = Raylib.GetShaderLocation(s, "unlit");
        p.ViewPos = Raylib.GetShaderLocation(s, "viewPos");
        p.SunDir = Raylib.GetShaderLocation(s, "sunDir");
        p.SunColor = Raylib.GetShaderLocation(s, "sunColor");
        p.AmbSky = Raylib.GetShaderLocation(s, "ambSky");
        p.AmbGround = Raylib.GetShaderLocation(s, "ambGround");
        p.FogColor = Raylib.GetShaderLocation(s, "fogColor");
        p.FogParams = Raylib.GetShaderLocation(s, "fogParams");
        p.LightCount = Raylib.GetShaderLocation(s, "lightCount");
        p.LightPos = Raylib.GetShaderLocation(s, "lightPos");
        p.LightColor = Raylib.GetShaderLocation(s, "lightColor");
        p.LightDir = Raylib.GetShaderLocation(s, "lightDir");
        p.LightBoxMin = Raylib.GetShaderLocation(s, "lightBoxMin");
        p.LightBoxMax = Raylib.GetShaderLocation(s, "lightBoxMax");
        p.LightVP = Raylib.GetShaderLocation(s, "lightVP");
        p.ShadowMap = Raylib.GetShaderLocation(s, "shadowMap");
        p.Material = Raylib.LoadMaterialDefault();
        p.Material.Shader = s;
        return p;
    }

    /// <summary>
    /// Returns the exclusive end of the run, comparing by reference with its first item. Only
    /// neighbours join: meshes A, A, B, A with one material give runs of 2, 1 and 1. start must be
    /// below _opaqueCount.
    /// </summary>
    private int RunEnd(int start)
    {
        var a = _opaque[start].Renderer;
        int end = start + 1;
        while (end < _opaqueCount && ReferenceEquals(_opaque[end].Renderer.Mesh, a.Mesh) && ReferenceEquals(_opaque[end].Renderer.Material, a.Material)) end++;
        return end;
    }

    private void SetFrameUniforms(ref LitProgram p, SceneLighting l, Vector3 camPos, bool shadows)
    {
        var s = p.Shader;
        // camPos is in engine space and needs the z mirror; _sunDir is mirrored already, which is
        // why ShadowView negates its z to get back.
        Raylib.SetShaderValue(s, p.ViewPos, Flip(camPos), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SunDir, _sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.SunColor, _sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.AmbSky, V3(l.AmbientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.AmbGround, V3(l.AmbientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogColor, V3(l.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.FogParams, new Vector3(l.FogStart, l.FogEnd, l.FogEnabled ? 1f : 0f), ShaderUniformDataType.Vec3);
        p.UploadedMask = -1; // lights are uploaded per draw, for the lights that reach it
        if (shadows)
        {
            Raylib.SetShaderValueMatrix(s, p.LightVP, _lightVP);
            // Texture unit 10 is where Draw and Prewarm bind the shadow depth texture; the numbers
            // must stay equal.
            Raylib.SetShaderValue(s, p.ShadowMap, 10, ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// Sets uniforms on this one program, so a draw that switches programs needs the call again. A
    /// null material gives a white, lit surface without emission. Culling is global state and stays
    /// as the last call left it.
    /// </summary>
    private void SetMaterial(ref LitProgram p, EMaterial? m)
    {
        var tex = m?.Texture != null ? _gpu.Get(m.Texture) : _gpu.White;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToR(m?.Color ?? EColor.White);
        var s = p.Shader;
        Raylib.SetShaderValue(s, p.UvOffset, m?.TextureOffset ?? Vector2.Zero, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(s, p.UvScale, m?.TextureScale ?? Vector2.One, ShaderUniformDataType.Vec2);
        var e = m?.Emission ?? EColor.Black;
        Raylib.SetShaderValue(s, p.Emission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, p.Unlit, m is { Unlit: true } ? 1 : 0, ShaderUniformDataType.Int);
        if (m is { DoubleSided: true }) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    private void DrawOpaque()
    {
        for (int start = 0; start < _opaqueCount;)
        {
            int end = RunEnd(start);
            var mat = _opaque[start].Renderer.Material;
            int seen = 0;
            // A run can hold items outside the view, so only seen ones count: 3 seen are drawn
            // singly, 4 in one instanced draw.
            for (int i = start; i < end; i++) if (_opaque[i].Seen) seen++;
            if (seen >= MinInstances)
            {
                // One instanced draw has one set of light uniforms, so it takes the union of the
                // run's masks: 1 and 4 give 5.
                int mask = 0;
                for (int i = start; i < end; i++) mask |= _opaque[i].LightMask;
                ref var p = ref Program(true, mask != 0);
                SetMaterial(ref p, mat);
                UseLights(ref p, mask);
                DrawInstanced(start, end, p.Material, castersOnly: false);
            }
            else
            {
                for (int i = start; i < end; i++)
                {
                    if (!_opaque[i].Seen) continue;
                    ref var p = ref Program(false, _opaque[i].LightMask != 0);
                    // Repeated per item, because neighbours in a run may differ in having lights
                    // and so use different programs.
                    SetMaterial(ref p, mat);
                    UseLights(ref p, _opaque[i].LightMask);
                    Raylib.DrawMesh(_opaque[i].Gpu, p.Material, _opaque[i].Model);
                    DrawCalls++;
                }
            }
            start = end;
        }
        // A double-sided material at the end of the list would otherwise leave culling off for
        // later draws.
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// For the shadow pass, castersOnly replaces the Seen test with CastsShadowNow, since an object
    /// out of view can still throw its shadow into it.
    /// </summary>
    private void DrawInstanced(int start, int end, RMaterial material, bool castersOnly)
    {
        int n = 0;
        // Sized for the whole run before filtering, so n cannot pass the end. A run of 300 grows
        // 256 to max(300, 512) = 512; old contents need no copying.
        if (_instances.Length < end - start) _instances = new Matrix4x4[Math.Max(end - start, _instances.Length * 2)];
        for (int i = start; i < end; i++)
        {
            if (castersOnly ? !CastsShadowNow(_opaque[i]) : !_opaque[i].Seen) continue;
            // Instance buffers hold column-major matrices: raylib's layout transposed, which is the engine's own.
            _instances[n++] = Matrix4x4.Transpose(_opaque[i].Model);
        }
        if (n == 0) return;
        fixed (Matrix4x4* m = _instances) DrawInstancedRaw(_opaque[start].Gpu, material, m, n);
        DrawCalls++;
    }

    /// <summary>
    /// An instanced draw through rlgl with instance buffers kept from frame to frame. raylib's own instanced draw
    /// creates and deletes a buffer per call, and deleting a buffer the CPU renderer still has queued makes it
    /// finish all queued drawing first; a ring of buffers, each reused a frame later, avoids that wait.
    /// </summary>
    private void DrawInstancedRaw(RMesh mesh, RMaterial material, Matrix4x4* transforms, int count)
    {
        // Vertices rlgl still has queued must be drawn before the shader and texture state
        // changes.
        Rlgl.DrawRenderBatchActive();
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        var col = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var colour = new Vector4(col.R / 255f, col.G / 255f, col.B / 255f, col.A / 255f);
        int colLoc = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colLoc >= 0) Rlgl.SetUniform(colLoc, &colour, (int)ShaderUniformDataType.Vec4, 1);
        int mvpLoc = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        // This is view times projection only; the model part comes per instance from the
        // attribute.
        if (mvpLoc >= 0) Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var tex = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(tex.Id != 0 ? tex.Id : _gpu.White.Id);
        int texLoc = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        int zero = 0;
        if (texLoc >= 0) Rlgl.SetUniform(texLoc, &zero, (int)ShaderUniformDataType.Int, 1);

        // Slot 31 is followed by slot 0, so a buffer comes round again after 32 instanced draws,
        // shadow draws included.
        ref var slot = ref _instanceBuffers[_instanceNext];
        _instanceNext = (_instanceNext + 1) % _instanceBuffers.Length;
        int bytes = count * sizeof(Matrix4x4);
        // Bound before the attributes are set, because the vertex array records their pointers.
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (slot.Id == 0 || slot.Bytes < bytes)
        {
            if (slot.Id != 0) Rlgl.UnloadVertexBuffer(slot.Id);
            // At least 16384 bytes, room for 256 matrices of 64 bytes; 300 instances need 19200
            // and get that. The minimum spares small groups a reallocation when they grow.
            slot.Bytes = Math.Max(bytes, 64 * 256);
            slot.Id = Rlgl.LoadVertexBuffer(null, slot.Bytes, true);
        }
        Rlgl.EnableVertexBuffer(slot.Id);
        Rlgl.UpdateVertexBuffer(slot.Id, transforms, bytes, 0);
        // A matrix attribute fills four consecutive locations, 8 to 11, one vec4 each at offsets
        // 0, 16, 32 and 48. Divisor 1 advances them per instance rather than per vertex. The
        // pointers refer to the buffer bound above.
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.EnableVertexAttribute(InstanceLocation + k);
            Rlgl.SetVertexAttribute(InstanceLocation + k, 4, 0x1406 /* GL_FLOAT */, false, sizeof(Matrix4x4), (int)(k * 16));
            RlglExtra.SetVertexAttributeDivisor(InstanceLocation + k, 1);
        }
        // Reads indices from the start of the buffer recorded in the mesh's vertex array, so the
        // mesh must be indexed; 12 triangles mean 36 indices.
        RlglExtra.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }
}
