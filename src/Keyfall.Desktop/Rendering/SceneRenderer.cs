using System.Numerics;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Raylib_cs;

namespace Keyfall.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: every mesh of the draw list through the camera, lit by one
/// directional light and an ambient colour (Lambert, a soft highlight scaled by the surface's gloss,
/// a slight sky-and-floor tint in the ambient, wood grain where the material asks for it). The
/// engine's world is left-handed and raylib's is right-handed, so every position, direction and
/// matrix is mirrored in z on the way in. Each registered mesh is uploaded once, the first time it
/// is drawn; draws of one mesh and one look are gathered and drawn as one instanced draw, so the
/// cost follows the number of different parts, not the number of objects. See-through draws come
/// last, one by one, in list order.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec3 localPosition;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // The inverse transpose of the part's turn and stretch, from its cofactors: normals stay
            // square to stretched faces, and the sign of the determinant undoes a mirror.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cof * vertexNormal) * sign(dot(m[0], cof[0]));
            // The grain follows the part's own axes at its drawn size, so a stretched primitive plank
            // and a plank mesh made at its size show boards of the same width.
            localPosition = vertexPosition * vec3(length(m[0]), length(m[1]), length(m[2]));
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 localPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float gloss;
        uniform float shininess;
        uniform float grain;
        uniform float twoSided;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            // Flat pieces (planes, confetti) are lit on whichever side faces the eye.
            if (twoSided > 0.5 && dot(n, v) < 0.0) n = -n;
            float ndl = dot(n, toLight);
            // Mostly Lambert, with a little wrap so the sides away from the sun keep their shape.
            float diffuse = max(ndl, 0.0) * 0.85 + (ndl * 0.5 + 0.5) * 0.15;
            // Light from above reads a touch brighter than light bounced off the floor.
            vec3 amb = ambient * (0.975 + 0.125 * n.y);
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            if (grain > 0.0)
            {
                // Growth rings cut lengthwise: soft dark bands across the plank's height that
                // wander slowly along its length, drawn with one sine and a triangle wave.
                vec3 p = localPosition;
                float w = p.y * 7.0 + p.z * 2.07 + sin(p.x * 2.1 + p.y * 4.0) * 0.29;
                float band = smoothstep(0.45, 1.0, 1.0 - abs(fract(w) * 2.0 - 1.0));
                base *= 1.0 - grain * (band * 0.16 + 0.02);
            }
            vec3 lit = base * (amb + lightColor * diffuse);
            // The highlight only where the material has one; gloss is the same for a whole draw.
            if (gloss > 0.0)
            {
                vec3 h = normalize(toLight + v);
                lit += lightColor * (pow(max(dot(n, h), 0.0), shininess) * gloss * 0.55 * step(0.0, ndl));
            }
            finalColor = vec4(mix(lit, base, unlit), colDiffuse.a * fragColor.a);
        }
        """;

    /// <summary>The draws of one mesh in one look this frame.</summary>
    private sealed class Batch
    {
        public MeshDraw Look;
        /// <summary>How big its pieces are drawn (the mesh's radius times its first piece's scale).</summary>
        public float Size;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private readonly record struct BatchKey(int Mesh, uint Rgba, float Unlit, float Gloss, float Grain);

    // Uploads by mesh id: the library hands out small dense ids that hold for the whole process.
    private Mesh[] _gpu = new Mesh[64];
    private bool[] _uploaded = new bool[64];
    private readonly List<int> _uploadedIds = new();
    private readonly Dictionary<BatchKey, Batch> _byKey = new();
    private readonly List<Batch> _batches = new();
    private int _batchesUsed;
    private readonly List<int> _seeThrough = new();
    private float[] _radius = new float[64];
    private readonly Matrix4x4[] _one = new Matrix4x4[1];

    private readonly Shader _shader;
    private readonly bool _lit;
    private Raylib_cs.Material _material;
    private readonly int _locToLight, _locLightColor, _locAmbient, _locViewPos, _locUnlit, _locGloss, _locShininess, _locGrain, _locTwoSided;
    private const int CullFront = 0, CullBack = 1; // rlgl's face names
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public SceneRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // A driver without GLSL 3.30 hands back no shader at all (no locations to fill in) or
        // raylib's own one; either way the scene keeps raylib's default shader and flat colours,
        // one draw per part.
        _lit = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(_shader);
        if (!_lit)
        {
            Log.Error("The scene shader did not compile; the scene is drawn unlit");
            return;
        }
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        // raylib 5.5 hands instanced draws their transforms through the model-matrix location.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = -1;
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _shader.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(_shader, "vertexColor");
        _locToLight = Raylib.GetShaderLocation(_shader, "toLight");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locGloss = Raylib.GetShaderLocation(_shader, "gloss");
        _locGrain = Raylib.GetShaderLocation(_shader, "grain");
        _locShininess = Raylib.GetShaderLocation(_shader, "shininess");
        _locTwoSided = Raylib.GetShaderLocation(_shader, "twoSided");
        _material.Shader = _shader;
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>GL draws issued for the last frame's scene.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame's scene.</summary>
    public long Triangles { get; private set; }

    public void Draw(DrawList list)
    {
        DrawCalls = 0;
        Triangles = 0;
        if (!list.CameraEnabled || list.Meshes.Count == 0) return;
        var view = list.Camera;
        var eye = Flip(view.Position);

        if (_lit)
        {
            // The sun's direction is the same for every pixel, so it is turned and normalised once here.
            SetVec3(_locToLight, Vector3.Normalize(-Flip(list.LightDirection)));
            SetVec3(_locLightColor, new Vector3(list.LightColor.R, list.LightColor.G, list.LightColor.B));
            SetVec3(_locAmbient, new Vector3(list.Ambient.R, list.Ambient.G, list.Ambient.B));
            SetVec3(_locViewPos, eye);
            SetFloat(_locTwoSided, 0f); // the frame starts culling, as the solid parts want
        }

        Gather(list.Meshes);
        Begin3D(eye, eye + Flip(view.Forward), Flip(view.Up), view);
        // The mirror turns every triangle's winding round, so the faces to drop are GL's front ones.
        // Double-sided meshes (planes, quads, confetti) are seen from both sides and never culled.
        Rlgl.SetCullFace(CullFront);
        _culling = true;
        _lastUnlit = _lastGloss = _lastGrain = float.NaN;
        for (int i = 0; i < _batchesUsed; i++)
        {
            var b = _batches[i];
            DrawInstances(b.Look, b.Transforms, b.Count);
        }
        var meshes = list.Meshes;
        foreach (int i in _seeThrough)
        {
            var d = meshes[i];
            _one[0] = Matrix4x4.Transpose(d.World * Mirror);
            DrawInstances(d, _one, 1);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>Sorts this frame's draws into batches by mesh and look, reusing last frame's arrays.</summary>
    private void Gather(List<MeshDraw> meshes)
    {
        for (int i = 0; i < _batchesUsed; i++) _batches[i].Count = 0;
        _batchesUsed = 0;
        _byKey.Clear();
        _seeThrough.Clear();
        for (int i = 0; i < meshes.Count; i++)
        {
            var d = meshes[i];
            if (d.Color.A <= 0.001f || d.Mesh is null) continue;
            if (d.Color.A < 0.999f) { _seeThrough.Add(i); continue; }
            var key = new BatchKey(d.Mesh.Id, Pack(ToColor(d.Color)), d.Unlit, d.Gloss, d.Grain);
            if (!_byKey.TryGetValue(key, out var batch))
            {
                if (_batchesUsed == _batches.Count) _batches.Add(new Batch());
                batch = _batches[_batchesUsed++];
                batch.Look = d;
                batch.Size = Radius(d.Mesh) * MaxScale(d.World);
                _byKey[key] = batch;
            }
            // raylib keeps matrices column-major for column vectors: the transpose of ours.
            batch.Add(Matrix4x4.Transpose(d.World * Mirror));
        }
        // Small pieces first, the room's floor and wall last: the pieces fill the depth buffer, so
        // the big surfaces behind them shade only the pixels that still show. On a software
        // renderer that is most of a frame's fill.
        // Insertion sort: a frame has a few dozen batches, mostly already in order from the last
        // frame's, and List.Sort would make a delegate every call.
        for (int i = 1; i < _batchesUsed; i++)
        {
            var b = _batches[i];
            int j = i - 1;
            for (; j >= 0 && _batches[j].Size > b.Size; j--) _batches[j + 1] = _batches[j];
            _batches[j + 1] = b;
        }
    }

    private static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13,
        MathF.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));

    /// <summary>Half the diagonal of the mesh's bounds, worked out once per mesh.</summary>
    private float Radius(MeshHandle mesh)
    {
        Uploaded(mesh);
        return _radius[mesh.Id];
    }

    private bool _culling;
    private float _lastUnlit, _lastGloss, _lastGrain;

    private void DrawInstances(in MeshDraw look, Matrix4x4[] transforms, int count)
    {
        var mesh = Uploaded(look.Mesh);
        bool solid = !look.Mesh.Data.DoubleSided;
        if (solid != _culling)
        {
            if (solid) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
            _culling = solid;
            if (_lit) SetFloat(_locTwoSided, solid ? 0f : 1f);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(look.Color);
        if (_lit)
        {
            if (look.Unlit != _lastUnlit) { SetFloat(_locUnlit, look.Unlit); _lastUnlit = look.Unlit; }
            if (look.Gloss != _lastGloss)
            {
                SetFloat(_locGloss, look.Gloss);
                SetFloat(_locShininess, 6f + (48f - 6f) * look.Gloss);
                _lastGloss = look.Gloss;
            }
            if (look.Grain != _lastGrain) { SetFloat(_locGrain, look.Grain); _lastGrain = look.Grain; }
            Raylib.DrawMeshInstanced(mesh, _material, transforms, count);
            DrawCalls++;
        }
        else
        {
            // raylib's own shader draws one part at a time.
            for (int i = 0; i < count; i++) Raylib.DrawMesh(mesh, _material, transforms[i]);
            DrawCalls += count;
        }
        Triangles += (long)mesh.TriangleCount * count;
    }

    private static uint Pack(Color c) => (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);

    /// <summary>
    /// raylib's own 3D mode always clips at 0.01 and 1000; the camera's near and far planes give
    /// the depth buffer far better precision where locks sit just in front of their planks.
    /// </summary>
    private static void Begin3D(Vector3 eye, Vector3 target, Vector3 up, in CameraView view)
    {
        Rlgl.DrawRenderBatchActive();
        float near = Math.Max(0.01f, view.Near), far = Math.Max(near + 1f, view.Far);
        float aspect = Raylib.GetScreenHeight() <= 0 ? 1f : Raylib.GetScreenWidth() / (float)Raylib.GetScreenHeight();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixPerspective(view.FieldOfView * MathF.PI / 180f, aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();
    }

    private Mesh Uploaded(MeshHandle handle)
    {
        int id = handle.Id;
        if (id >= _gpu.Length)
        {
            int size = Math.Max(id + 1, _gpu.Length * 2);
            Array.Resize(ref _gpu, size);
            Array.Resize(ref _uploaded, size);
            Array.Resize(ref _radius, size);
        }
        if (_uploaded[id]) return _gpu[id];
        _gpu[id] = Upload(handle.Data);
        var (min, max) = handle.Data.Bounds();
        _radius[id] = handle.Data.VertexCount == 0 ? 0f : Vector3.Distance(min, max) / 2f;
        _uploaded[id] = true;
        _uploadedIds.Add(id);
        return _gpu[id];
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<float>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<float>());
        // Every mesh carries tints, white where it has none, so one shader serves them all.
        var colors = mesh.ColorsAs<byte>();
        if (data.Colors is { } c) c.AsSpan().CopyTo(colors);
        else colors.Fill(255);
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    private void SetFloat(int loc, float f) => Raylib.SetShaderValue(_shader, loc, f, ShaderUniformDataType.Float);

    public static Color ToColor(ColorF c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        foreach (int id in _uploadedIds) Raylib.UnloadMesh(_gpu[id]);
        _uploadedIds.Clear();
        // Frees the material's maps and our shader; raylib's default texture and shader stay its own.
        Raylib.UnloadMaterial(_material);
    }
}
