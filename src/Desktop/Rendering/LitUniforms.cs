using System.Numerics;
using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Where a shader built on the lit fragment keeps its light, its unlit switch and its ground surface; looked up
/// once, so every lit shader (one by one, instanced, batched, discs, the ground bake) is set the same way.
/// </summary>
internal readonly struct LitUniforms
{
    private readonly Shader _shader;
    private readonly int _lightDir, _lightColor, _ambient, _viewDir, _surface;

    public LitUniforms(Shader shader)
    {
        _shader = shader;
        _lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        _viewDir = Raylib.GetShaderLocation(shader, "viewDir");
        Unlit = Raylib.GetShaderLocation(shader, "unlit");
        _surface = Raylib.GetShaderLocation(shader, "surface");
    }

    /// <summary>The unlit switch's place, for the batches that flip it per group.</summary>
    public int Unlit { get; }

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 view, Vector4 surface)
    {
        Raylib.SetShaderValue(_shader, _lightDir, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewDir, view, ShaderUniformDataType.Vec3);
        SetSurface(surface);
    }

    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(_shader, Unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);

    public void SetSurface(Vector4 surface) => Raylib.SetShaderValue(_shader, _surface, surface, ShaderUniformDataType.Vec4);
}
