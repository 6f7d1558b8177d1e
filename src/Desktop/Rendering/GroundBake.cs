using System.Numerics;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// The ground's look worked out once into a texture: its colour patches, dark rim and the sun's light
/// on it, by the same shader that would draw it (a level plane is lit alike all over, so its lit colour
/// depends on the place alone). Each frame the ground is then one texture read a pixel instead of two
/// octaves of noise, the rim and the light; it is worked out again only when the ground, its colour or
/// the light change.
/// </summary>
internal sealed class GroundBake : IDisposable
{
    /// <summary>Texels per world unit: the finest patches span two units, the rim about one.</summary>
    private const float TexelsPerUnit = 4f;
    private const int MaxSide = 2048;

    /// <summary>The same surface as the lit shader, laid out flat: each corner goes where its texture coordinate points.</summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragWorld;
        out vec2 fragUV;
        out vec4 fragTint;
        void main()
        {
            fragTint = vec4(1.0);
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord;
            gl_Position = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    /// <summary>What the baked look depends on.</summary>
    public readonly record struct Look(Matrix4x4 World, Color Color, Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 View, Vector4 Surface);

    private readonly Shader _shader;
    private readonly LitUniforms _lit;
    private Material _bakeMaterial;
    private Material _drawMaterial;
    private RenderTexture2D _target;
    private bool _loaded;
    private Look _baked;

    public GroundBake()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, LitShader.Fragment);
        _lit = new LitUniforms(_shader);
        _bakeMaterial = Raylib.LoadMaterialDefault();
        _bakeMaterial.Shader = _shader;
        _drawMaterial = Raylib.LoadMaterialDefault(); // raylib's plain textured shader
    }

    /// <summary>Whether the last bake was for this look (the next draw then costs no bake).</summary>
    public bool IsBakedFor(in Look look) => _loaded && _baked == look;

    /// <summary>
    /// Draws the ground plane <paramref name="mesh"/> placed by <paramref name="model"/> (column-major, as raylib
    /// takes it) in its baked look, baking it first when the look changed.
    /// </summary>
    /// <paramref name="width"/> and <paramref name="height"/> are the frame's, to go back to after a bake.
    public void Draw(Mesh mesh, Matrix4x4 model, in Look look, int width, int height, DrawStats stats)
    {
        if (!IsBakedFor(look)) Bake(mesh, model, look, width, height, stats);
        unsafe
        {
            _drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _target.Texture;
            _drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        }
        stats.CountDrawCall();
        Raylib.DrawMesh(mesh, _drawMaterial, model);
    }

    private void Bake(Mesh mesh, Matrix4x4 model, in Look look, int width, int height, DrawStats stats)
    {
        var size = new Vector2(new Vector3(look.World.M11, look.World.M12, look.World.M13).Length(), new Vector3(look.World.M31, look.World.M32, look.World.M33).Length());
        int w = Math.Clamp((int)MathF.Ceiling(size.X * TexelsPerUnit), 1, MaxSide);
        int h = Math.Clamp((int)MathF.Ceiling(size.Y * TexelsPerUnit), 1, MaxSide);
        Rlgl.DrawRenderBatchActive();
        // Read before a new target is made: making one leaves the screen bound.
        uint framebuffer = Rlgl.GetActiveFramebuffer();
        if (!_loaded || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_loaded) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _loaded = true;
        }
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        _lit.SetLight(look.LightDir, look.LightColor, look.Ambient, look.View, look.Surface);
        _lit.SetUnlit(false);
        unsafe
        {
            _bakeMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = look.Color;
        }
        stats.CountDrawCall();
        Raylib.DrawMesh(mesh, _bakeMaterial, model);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        if (framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        _baked = look;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
        Raylib.UnloadShader(_shader);
    }
}
