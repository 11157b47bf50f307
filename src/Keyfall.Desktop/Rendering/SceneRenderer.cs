using System.Numerics;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Raylib_cs;

namespace Keyfall.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: every mesh of the draw list through the camera, lit by one
/// directional light and an ambient colour (Lambert, a soft highlight scaled by the surface's gloss,
/// a slight sky-and-floor tint in the ambient). The engine's world is left-handed and raylib's is
/// right-handed, so every position, direction and matrix is mirrored in z on the way in. Each
/// primitive is uploaded once, the first time it is drawn, and reused.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float gloss;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            // Flat pieces (planes, confetti) are lit on whichever side faces the eye.
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            float ndl = dot(n, l);
            // Mostly Lambert, with a little wrap so the sides away from the sun keep their shape.
            float diffuse = max(ndl, 0.0) * 0.85 + (ndl * 0.5 + 0.5) * 0.15;
            vec3 h = normalize(l + v);
            float shininess = mix(6.0, 48.0, gloss);
            float highlight = pow(max(dot(n, h), 0.0), shininess) * gloss * 0.55 * step(0.0, ndl);
            // Light from above reads a touch brighter than light bounced off the floor.
            vec3 amb = ambient * mix(0.85, 1.1, n.y * 0.5 + 0.5);
            vec3 lit = colDiffuse.rgb * (amb + lightColor * diffuse) + lightColor * highlight;
            finalColor = vec4(mix(lit, colDiffuse.rgb, unlit), colDiffuse.a);
        }
        """;

    private readonly Dictionary<(PrimitiveShape, float), Mesh> _meshes = new();
    private readonly Shader _shader;
    private readonly bool _lit;
    private Raylib_cs.Material _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locUnlit, _locGloss;
    private const int CullFront = 0, CullBack = 1; // rlgl's face names
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public SceneRenderer()
    {
        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // A driver without GLSL 3.30 hands back no shader at all (no locations to fill in) or
        // raylib's own one; either way the scene keeps raylib's default shader and flat colours.
        _lit = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(_shader);
        if (!_lit)
        {
            Log.Error("The scene shader did not compile; the scene is drawn unlit");
            return;
        }
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_shader, "matModel");
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_shader, "matNormal");
        _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locGloss = Raylib.GetShaderLocation(_shader, "gloss");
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
            SetVec3(_locLightDir, Flip(list.LightDirection));
            SetVec3(_locLightColor, new Vector3(list.LightColor.R, list.LightColor.G, list.LightColor.B));
            SetVec3(_locAmbient, new Vector3(list.Ambient.R, list.Ambient.G, list.Ambient.B));
            SetVec3(_locViewPos, eye);
        }

        Begin3D(eye, eye + Flip(view.Forward), Flip(view.Up), view);
        // The mirror turns every triangle's winding round, so the faces to drop are GL's front ones.
        // Flat shapes (planes, quads, confetti) are seen from both sides and are never culled.
        Rlgl.SetCullFace(CullFront);
        bool culling = true;
        float lastUnlit = float.NaN, lastGloss = float.NaN;
        var meshes = list.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var d = meshes[i];
            if (d.Color.A <= 0.001f) continue;
            var mesh = MeshFor(d.Shape, d.Param);
            bool solid = d.Shape is not (PrimitiveShape.Plane or PrimitiveShape.Quad);
            if (solid != culling)
            {
                if (solid) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
                culling = solid;
            }
            if (_lit && d.Unlit != lastUnlit) { SetFloat(_locUnlit, d.Unlit); lastUnlit = d.Unlit; }
            if (_lit && d.Gloss != lastGloss) { SetFloat(_locGloss, d.Gloss); lastGloss = d.Gloss; }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(d.Color);
            // raylib keeps matrices column-major for column vectors: the transpose of ours.
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(d.World * Mirror));
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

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

    private Mesh MeshFor(PrimitiveShape shape, float param)
    {
        var key = (shape, PrimitiveMesh.DetailKey(shape, param));
        if (_meshes.TryGetValue(key, out var mesh)) return mesh;
        mesh = Upload(PrimitiveMesh.Build(shape, key.Item2));
        _meshes[key] = mesh;
        return mesh;
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<float>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<float>());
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
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        _meshes.Clear();
        // Frees the material's maps and our shader; raylib's default texture and shader stay its own.
        Raylib.UnloadMaterial(_material);
    }
}
