using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;
using EColor = BattleSandbox.Engine.Maths.Color;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>Draws what the world's renderer components describe, through the main camera.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly World _world;
    private readonly PrimitiveMeshes _meshes;
    private readonly Shader _shader;
    private Material _material;
    private readonly int _lightDirLoc, _lightColorLoc, _ambientLoc;
    private readonly List<MeshRenderer> _renderers = new();

    public SceneRenderer(World world)
    {
        _world = world;
        _meshes = new PrimitiveMeshes();
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambientColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void Draw()
    {
        var camera = _world.Cameras.Main;
        Raylib.ClearBackground(camera is null ? Color.Black : ToRaylib(camera.BackgroundColor));
        if (camera is null) return;

        SetLight();
        Raylib.BeginMode3D(ToRaylib(camera));
        // The game's world is left-handed (+x right, +z up the screen); raylib's is right-handed,
        // so mirror x in the projection and draw both faces.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
        _renderers.Clear();
        _renderers.AddRange(_world.FindObjectsOfType<MeshRenderer>());
        foreach (var r in _renderers)
            if (r.IsActiveAndEnabled && r.Color.A > 0f) DrawMesh(r);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    private void DrawMesh(MeshRenderer r)
    {
        var (mesh, offset) = _meshes[r.Mesh];
        var model = offset * r.Transform.LocalToWorldMatrix;
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.Color);
        }
        // raylib takes column-major matrices; System.Numerics builds row-major ones.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));
    }

    private void SetLight()
    {
        var sun = _world.FindObjectOfType<DirectionalLight>();
        var dir = sun?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var color = sun is null ? new Vector3(1f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var ambient = sun is null ? new Vector3(0.5f) : new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        Raylib.SetShaderValue(_shader, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    private static Camera3D ToRaylib(Camera camera)
    {
        var t = camera.Transform;
        return new Camera3D
        {
            Position = t.Position,
            Target = t.Position + t.Forward,
            Up = t.Up,
            FovY = camera.OrthographicSize * 2f,
            Projection = CameraProjection.Orthographic,
        };
    }

    internal static Color ToRaylib(EColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));

    public void Dispose()
    {
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
