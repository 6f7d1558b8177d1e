using Raylib_cs;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// An off-screen picture at a quarter of the screen's width and height for big soft billboards (a bank of
/// mist): thousands of overlapping blurred discs cover the screen many times over, and software GL pays for
/// every pixel of every one. Drawn here they cost a sixteenth, and their blur hides the lower resolution.
/// The layer keeps colour premultiplied by coverage, so laying it over the frame gives the picture of
/// drawing the discs straight onto it, far to near.
/// </summary>
internal sealed class SoftLayer : IDisposable
{
    /// <summary>How many screen pixels a layer pixel spans each way.</summary>
    public const int Scale = 4;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D _target;
    private bool _loaded;
    private uint _framebuffer;
    private int _width, _height;

    /// <summary>Starts drawing into the layer (cleared), for a frame of <paramref name="width"/> × <paramref name="height"/>; the camera's matrices stay.</summary>
    public void Begin(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        // Read before a new target is made: making one leaves the screen bound.
        _framebuffer = Rlgl.GetActiveFramebuffer();
        int w = Math.Max(1, (width + Scale - 1) / Scale), h = Math.Max(1, (height + Scale - 1) / Scale);
        if (!_loaded || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_loaded) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _loaded = true;
        }
        (_width, _height) = (width, height); // the frame's own target is this size
        Rlgl.EnableFramebuffer(_target.Id);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // The layer has no depth of the scene (and the frame's depth writes are off): the discs lie over it all.
        Rlgl.DisableDepthTest();
        // Colour blends as usual; coverage adds up as 1 - (1 - a1)(1 - a2)..., so the colour stays premultiplied.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends drawing into the layer and goes back to the frame's own target.</summary>
    public void End()
    {
        Raylib.EndBlendMode(); // draws what is batched into the layer first
        Rlgl.EnableDepthTest();
        if (_framebuffer == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, _width, _height);
    }

    /// <summary>Lays the layer over the whole frame: one textured quad in screen space.</summary>
    public void Composite()
    {
        Rlgl.DrawRenderBatchActive();
        // rlgl's pushed model-view only moves vertices on the processor: swap the matrices themselves.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(System.Numerics.Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(System.Numerics.Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // The layer's first row is the bottom of the screen, as GL stores a render target.
        Rlgl.SetTexture(_target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode(); // draws the quad under these matrices
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadRenderTexture(_target);
        _loaded = false;
    }
}
