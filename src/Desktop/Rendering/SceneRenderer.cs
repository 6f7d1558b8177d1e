using System.Numerics;
using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;
using BattleSandbox.Engine.Rendering;
using Raylib_cs;
using EColor = BattleSandbox.Engine.Maths.Color;
using ETexture = BattleSandbox.Engine.Rendering.Texture2D;
using RColor = Raylib_cs.Color;
using RTexture = Raylib_cs.Texture2D;
using Transform = BattleSandbox.Engine.Core.Transform;

namespace BattleSandbox.Desktop.Rendering;

/// <summary>
/// Draws what the world's renderer components describe, through the main camera: lit shapes,
/// then soft blob shadows, then sprites, billboards and see-through shapes far to near, then
/// particles. Also renders a camera into an off-screen picture for the engine.
/// </summary>
public sealed class SceneRenderer : IRenderBackend, IDisposable
{
    private const float ShadowLift = 0.03f;

    private readonly World _world;
    private readonly PrimitiveMeshes _meshes;
    private readonly Shader _shader;
    private Material _material;
    private readonly LitUniforms _lit;
    private readonly List<TransparentItem> _transparent = new();
    // PERF: the see-through draws' placements, their order by batch and the batch counts are reused buffers.
    private SeeThroughShape[] _seeThrough = new SeeThroughShape[64];
    private int _seeThroughCount;
    private readonly List<TransparentItem> _byBatch = new();
    private int[] _batchStarts = new int[64];
    private readonly OverlapBatcher _overlaps = new();
    // Soft billboards (mist) go to a layer of their own at a lower resolution; reused like the list above.
    private readonly List<TransparentItem> _soft = new();
    private readonly SoftLayer _softLayer = new();
    // Opaque shapes drawn instanced, by mesh and colour; ground and flashing shapes keep the one-by-one path.
    private readonly Shader _instancedShader;
    private Material _instancedMaterial;
    private readonly LitUniforms _instancedLit;
    private readonly InstancedMeshBatcher _batcher = new();
    private readonly ModelDetail _modelDetail = new();
    private readonly MeshWalk _walk = new();
    // Trees, stones and houses that stay put, in prepared tiles drawn as they were built.
    private readonly StillScenery _still = new();
    private readonly StillScenery.Prepare _prepare;
    private readonly BillboardWalk _boardWalk = new();
    // Lit quads of a few pixels and the blob shadows, their corners worked out here and drawn a buffer at a time.
    private readonly QuadBatch _facingQuads = new(), _shadowQuads = new();
    private readonly Shader _batchedShader;
    private readonly LitUniforms _batchedLit;
    private Material _batchedMaterial, _shadowMaterial;
    // Flat round tops (team rings) as quads cut to their disc, a buffer at a time.
    private readonly QuadBatch _discQuads = new();
    // Small solid shapes placed here into one buffer; see-through ones keep both faces.
    private readonly MeshBatch _meshBatch = new();
    /// <summary>
    /// See-through shapes of a few pixels, as facing quads, drawn after the sorted see-through draws instead of
    /// among them: ten thousand bullets' glows would otherwise be sorted and placed one by one, and at that
    /// size the order of their blending against a faded tree crown shows as a pixel's tint, if at all.
    /// </summary>
    private readonly QuadBatch _tinySeeThrough = new();
    private bool _seeThroughPass;
    private readonly Shader _discShader;
    private readonly LitUniforms _discLit;
    private Material _discMaterial;
    private ViewCuller _culler;
    private uint _quadTexture;
    /// <summary>
    /// A round shape narrower on screen than these many pixels is drawn with the tiny, low or middle mesh:
    /// each keeps its outline within about a pixel of round at the widest it is drawn (software GL pays
    /// for every triangle, and a sphere of full detail has hundreds).
    /// </summary>
    private const float TinyWidthPixels = 10f, LowWidthPixels = 18f, MiddleWidthPixels = 40f;
    /// <summary>
    /// A shape covering fewer pixels than this is drawn as a quad facing the camera over its outline on
    /// screen: at that size no one sees the difference, and a quad is four corners where a box is 24.
    /// </summary>
    private const float BoxPixels = 6f;
    /// <summary>A round shape narrower than this many pixels (a tree's trunk from afar) is drawn as a box too.</summary>
    private const float BoxWidthPixels = 3f;
    /// <summary>A cylinder whose side shows less tall than this many pixels is drawn by its top face alone.</summary>
    private const float FlatSidePixels = 0.5f;
    /// <summary>An opaque shape narrower than this many pixels is left out: it would colour less than a pixel.</summary>
    private const float HiddenPixels = 1f;
    /// <summary>
    /// How far toward the camera an opaque shape may be moved so that level shapes that overlap (the team
    /// rings of a crowd) do not tie in depth: on a tie the group drawn first would win every overlap and
    /// one team's colour would cover the other's. Each shape gets its own share, fixed by its place in the
    /// renderer list, so overlaps split evenly and nothing flickers; far below a pixel at any zoom.
    /// </summary>
    private const float TieNudge = 0.01f;
    private Vector3 _tieNudge;
    // The camera's axes this frame: shapes of a few pixels are drawn as quads facing it.
    private Vector3 _cameraRight, _cameraUp, _cameraForward;
    private MeshRenderer? _ground;

    private Vector3 _sunDirection = -Vector3.UnitY;
    // The light as last handed to the shaders, for the ground's bake.
    private Vector3 _lightDir, _lightColor, _ambient;
    private readonly GroundBake _groundBake = new();
    private DirectionalLight? _sun;
    // Ties of depth (a row of mobs seen from the camera's pitch) go by kind and look, so that like shapes
    // follow each other and draw as one instanced run; then by index, so every frame sorts alike. Which
    // look goes last flips from row to row, so no team's markers always cover the other's in a crowd.
    private static readonly Comparison<TransparentItem> FarToNear = (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order)
        : a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth)
        : a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind)
        : a.Look != b.Look ? ((BitConverter.SingleToInt32Bits(a.Depth) & 1) == 0 ? a.Look.CompareTo(b.Look) : b.Look.CompareTo(a.Look))
        : a.Index.CompareTo(b.Index);

    private enum ItemKind { Mesh, Sprite, Billboard }

    /// <param name="Slot">Where a see-through mesh's world matrix and size wait in the frame's buffer.</param>
    /// <param name="Batch">The batch it is drawn in, as <see cref="OverlapBatcher"/> placed it.</param>
    private readonly record struct TransparentItem(int Order, float Depth, ItemKind Kind, int Index, ulong Look = 0, int Slot = -1, int Batch = 0);

    private struct SeeThroughShape
    {
        public Matrix4x4 World;
        public Vector3 Center;
        public float Radius;
    }

    /// <summary>Shape, colour as drawn and lighting of a see-through mesh: equal looks may draw in one run.</summary>
    private static ulong LookOf(MeshRenderer r)
    {
        var c = ToRaylib(r.Flash > 0f ? EColor.Lerp(r.Color, EColor.White with { A = r.Color.A }, r.Flash) : r.Color);
        bool unlit = r.Unlit || r.Flash > 0.5f;
        return (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24) | (ulong)r.Mesh << 32 | (unlit ? 1UL << 40 : 0UL);
    }

    public SceneRenderer(World world)
    {
        _world = world;
        _meshes = new PrimitiveMeshes();
        Textures = new TextureCache();
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lit = new LitUniforms(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _instancedShader = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
        unsafe
        {
            // raylib reads the instance matrices from the attribute in the model matrix slot.
            _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancedShader, "instanceTransform");
        }
        _instancedLit = new LitUniforms(_instancedShader);
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial.Shader = _instancedShader;
        _batchedShader = Raylib.LoadShaderFromMemory(LitShader.BatchedVertex, LitShader.Fragment);
        _batchedLit = new LitUniforms(_batchedShader);
        _batchedMaterial = Raylib.LoadMaterialDefault();
        _batchedMaterial.Shader = _batchedShader;
        _discShader = Raylib.LoadShaderFromMemory(LitShader.BatchedVertex, LitShader.DiscFragment);
        _discLit = new LitUniforms(_discShader);
        _discMaterial = Raylib.LoadMaterialDefault();
        _discMaterial.Shader = _discShader;
        _shadowMaterial = Raylib.LoadMaterialDefault(); // raylib's textured shader, tinted by each corner's colour
        unsafe
        {
            _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = Textures.SoftDisc;
        }
        _prepare = (int index, float pixels, in Matrix4x4 placed, PreparedMesh into) => Batch(_world.Cameras.Renderers.Meshes[index], pixels, index, placed, into: into);
        world.Cameras.Backend = this;
    }

    internal TextureCache Textures { get; }

    /// <summary>Objects drawn and draw calls issued, per drawn frame of the main camera.</summary>
    public DrawStats Stats { get; } = new();

    /// <summary>Draws the world through the main camera into the window.</summary>
    public void Draw()
    {
        DrawWorld(_world.Cameras.Main, _world.Screen.Width, _world.Screen.Height);
        Stats.EndFrame();
    }

    /// <summary>Ends a frame's drawing (texture housekeeping).</summary>
    public void EndFrame() => Textures.EndFrame();

    public ETexture RenderCamera(BattleSandbox.Engine.Rendering.Camera camera, int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            DrawWorld(camera, width, height);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image); // render targets are stored bottom row first
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                unsafe
                {
                    var bytes = new ReadOnlySpan<byte>(image.Data, width * height * 4);
                    return new ETexture(width, height, bytes, "camera");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private void DrawWorld(BattleSandbox.Engine.Rendering.Camera? camera, int width, int height)
    {
        _world.Cameras.Renderers.Present(camera, width, height); // walk cycles and falls: only for drawn frames, only what shows
        var background = camera?.BackgroundColor ?? EColor.Black;
        if (camera is null)
        {
            Raylib.ClearBackground(ToRaylib(background));
            return;
        }
        var view = camera.Transform.Forward;
        _culler.Set(camera.Transform.Position, camera.Transform.Right, camera.Transform.Up, camera.OrthographicSize, width, height);
        // A gentle vertical gradient behind the world, lighter at the top like a sky; neither it nor the
        // background's colour is drawn where the ground covers the whole view (software GL would fill every
        // pixel again for nothing).
        if (GroundCoversView(_world.Cameras.Renderers, view)) NativeGl.ClearDepth(ToRaylib(background));
        else
        {
            Raylib.ClearBackground(ToRaylib(background));
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(Brighten(background, 1.1f)), ToRaylib(Brighten(background, 0.82f)));
        }

        _tieNudge = -view * TieNudge;
        (_cameraRight, _cameraUp, _cameraForward) = (camera.Transform.Right, camera.Transform.Up, view);
        SetLight(view);
        Raylib.BeginMode3D(ToRaylib(camera));
        // The game's world is left-handed (+x right, +z up the screen); raylib's is right-handed,
        // so mirror x in the projection and draw both faces (closed opaque shapes leave out their far side).
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();

        // PERF: renderers come from the registry's lists and the sort list is reused: no scene search, no garbage.
        var registry = _world.Cameras.Renderers;
        float groundTop = GroundTop(registry);
        _transparent.Clear();
        _soft.Clear();
        _seeThroughCount = 0;
        var camPos = camera.Transform.Position;

        var meshes = registry.Meshes;
        _modelDetail.Begin();
        _facingQuads.BeginFrame();
        _discQuads.BeginFrame();
        _meshBatch.BeginFrame();
        _tinySeeThrough.BeginFrame();
        _shadowQuads.BeginFrame();
        _still.BeginFrame(meshes.Count, _culler.PixelsPerUnit, _cameraRight, _cameraUp, _cameraForward);
        _walk.Run(_world.Workers, meshes, _culler, _still);
        _still.Plan(_culler, _walk);
        var uses = _walk.Uses;
        for (int i = 0; i < meshes.Count; i++)
        {
            var use = uses[i];
            if (use == MeshWalk.Use.None) continue;
            var r = meshes[i];
            ref readonly var world = ref _walk.Worlds[i];
            ref readonly var bounds = ref _walk.Boxes[i];
            float radius = _walk.Radii[i];
            // Prepared scenery: gathered for its tile's rebuild or drawn by its tile; while the tile waits to be rebuilt, drawn as any shape.
            if (_still.Takes(i, use, 2f * radius * _culler.PixelsPerUnit >= HiddenPixels)) continue;
            if (use == MeshWalk.Use.SeeThrough)
            {
                float across = 2f * radius * _culler.PixelsPerUnit;
                if (across < BoxPixels && !r.Unlit && r.Flash <= 0f)
                {
                    // PERF: a see-through shape of a few pixels (a bullet's glow from afar) skips the sort; see TinySeeThrough.
                    Batch(r, across, -1, world, _tinySeeThrough);
                    continue;
                }
                if (_seeThroughCount == _seeThrough.Length) Array.Resize(ref _seeThrough, _seeThroughCount * 2);
                _seeThrough[_seeThroughCount] = new SeeThroughShape { World = world, Center = bounds.Center, Radius = radius };
                _transparent.Add(new TransparentItem(0, Vector3.Dot(r.Transform.Position - camPos, view), ItemKind.Mesh, i, LookOf(r), _seeThroughCount++));
                continue;
            }
            if (use == MeshWalk.Use.Ground) DrawGround(r, world, view, width, height);
            else if (2f * radius * _culler.PixelsPerUnit >= HiddenPixels) _modelDetail.AddUnder(_walk.Roots[i]!, i, bounds, radius, world);
        }
        // Once every part in view is gathered under its model, the tiny models leave out their small parts.
        for (int p = 0; p < _modelDetail.Count; p++)
            if (_modelDetail.Draws(p, _culler.PixelsPerUnit))
            {
                int index = _modelDetail.IndexAt(p);
                Batch(meshes[index], 2f * _modelDetail.RadiusAt(p) * _culler.PixelsPerUnit, index, _modelDetail.WorldAt(p));
            }
        _still.Build(_walk, _meshes.Detail(PrimitiveType.Box, MeshDetail.Full), _prepare);
        _still.Draw(_culler, _walk, _meshBatch, _batchedMaterial, Stats);
        _batcher.Flush(_meshes, _instancedMaterial, _instancedShader, _instancedLit.Unlit, Stats, cullHidden: true);
        _meshBatch.Flush(_batchedMaterial, Stats, cullHidden: true);
        _facingQuads.Flush(_batchedMaterial, Stats);
        _discQuads.Flush(_discMaterial, Stats);
        NativeGl.Flush();

        Flush();
        Rlgl.DisableDepthMask();
        var shadows = _walk.Shadows;
        for (int i = 0; i < meshes.Count; i++)
            if (shadows[i]) DrawBlobShadow(_walk.Boxes[i], groundTop, _sunDirection);
        _shadowQuads.Flush(_shadowMaterial, Stats);

        var sprites = registry.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Sprite is null || !s.IsActiveAndEnabled || s.Color.A <= 0f || !_culler.Sees(s.Bounds, out _)) continue;
            _transparent.Add(new TransparentItem(s.SortingOrder, Vector3.Dot(s.Transform.Position - camPos, view), ItemKind.Sprite, i));
        }
        var billboards = registry.Billboards;
        _boardWalk.Run(_world.Workers, billboards, _culler, camPos, view);
        for (int i = 0; i < billboards.Count; i++)
        {
            if (!_boardWalk.Shows[i]) continue;
            var b = billboards[i];
            (b.Soft && !b.Additive ? _soft : _transparent).Add(new TransparentItem(b.SortingOrder, _boardWalk.Depths[i], ItemKind.Billboard, i));
        }
        _transparent.Sort(FarToNear);
        DrawSeeThrough(camera.Transform, width, height);
        _tinySeeThrough.Flush(_batchedMaterial, Stats);
        DrawSoftLayer(camera.Transform, width, height);

        DrawParticles(registry.Particles, camera.Transform);

        Flush();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Draws the sorted see-through items batch by batch: like draws that do not overlap what lies between
    /// them share one instanced call or one run of quads, and where draws overlap they keep far-to-near order.
    /// </summary>
    private void DrawSeeThrough(Transform camera, int width, int height)
    {
        _seeThroughPass = true;
        try
        {
            DrawSeeThroughBatches(camera, width, height);
        }
        finally
        {
            _seeThroughPass = false;
        }
    }

    private void DrawSeeThroughBatches(Transform camera, int width, int height)
    {
        var registry = _world.Cameras.Renderers;
        var meshes = registry.Meshes;
        var sprites = registry.Sprites;
        var billboards = registry.Billboards;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent);
        _overlaps.Begin(width, height);
        float ppu = _culler.PixelsPerUnit;
        Vector3 right = camera.Right, up = camera.Up;
        for (int k = 0; k < items.Length; k++)
        {
            ref var item = ref items[k];
            Vector3 center;
            Vector2 half; // half the screen rectangle, in world units
            long key;
            bool alone = false;
            if (item.Kind == ItemKind.Mesh)
            {
                var r = meshes[item.Index];
                ref readonly var shape = ref _seeThrough[item.Slot];
                center = shape.Center;
                half = ScreenHalfSize(shape.World, r.Mesh, right, up);
                alone = r.Mesh == PrimitiveType.Plane && r.SceneObject.CompareTag(Tags.Ground);
                key = MeshKey(r, 2f * shape.Radius * ppu, shape.World);
            }
            else if (item.Kind == ItemKind.Sprite)
            {
                var s = sprites[item.Index];
                var b = s.Bounds;
                center = b.Center;
                half = new Vector2(b.Extents.Length());
                key = QuadKey(Textures.Get(s.Sprite!.Texture).Id, false);
            }
            else
            {
                var bb = billboards[item.Index];
                center = bb.Transform.Position;
                half = BillboardHalfSize(bb, right, up);
                key = QuadKey(bb.Sprite is { } sprite ? Textures.Get(sprite.Texture).Id : Textures.SoftDisc.Id, bb.Additive);
            }
            var d = center - camera.Position;
            float x = width * 0.5f + Vector3.Dot(d, right) * ppu;
            float y = height * 0.5f - Vector3.Dot(d, up) * ppu;
            // A pixel more each way: rasterising may colour a pixel the exact outline only touches.
            float hx = half.X * ppu + 1f, hy = half.Y * ppu + 1f;
            item = item with { Batch = _overlaps.Place(key, x - hx, y - hy, x + hx, y + hy, alone) };
        }

        // A counting sort by batch keeps each batch's far-to-near order.
        int batches = _overlaps.BatchCount;
        if (_batchStarts.Length < batches + 1) _batchStarts = new int[Math.Max(batches + 1, _batchStarts.Length * 2)];
        Array.Clear(_batchStarts, 0, batches + 1);
        foreach (var item in items) _batchStarts[item.Batch + 1]++;
        for (int b = 0; b < batches; b++) _batchStarts[b + 1] += _batchStarts[b];
        _byBatch.Clear();
        for (int k = 0; k < items.Length; k++) _byBatch.Add(default);
        var ordered = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_byBatch);
        foreach (var item in items) ordered[_batchStarts[item.Batch]++] = item;

        int current = -1;
        bool additive = false;
        foreach (var item in ordered)
        {
            if (item.Batch != current)
            {
                EndBatch(ref additive);
                current = item.Batch;
            }
            if (item.Kind == ItemKind.Mesh)
            {
                var r = meshes[item.Index];
                ref readonly var shape = ref _seeThrough[item.Slot];
                if (r.Mesh == PrimitiveType.Plane && r.SceneObject.CompareTag(Tags.Ground)) DrawMesh(r);
                else Batch(r, 2f * shape.Radius * ppu, -1, shape.World);
                continue;
            }
            if (item.Kind == ItemKind.Sprite)
            {
                DrawSprite(sprites[item.Index]);
                continue;
            }
            var board = billboards[item.Index];
            if (board.Additive && !additive)
            {
                Flush();
                Raylib.BeginBlendMode(BlendMode.Additive);
                additive = true;
            }
            DrawBillboard(board, camera);
        }
        EndBatch(ref additive);
    }

    /// <summary>The soft billboards far to near into their layer, then the layer over the frame, above the other see-through draws.</summary>
    private void DrawSoftLayer(Transform camera, int width, int height)
    {
        if (_soft.Count == 0) return;
        _soft.Sort(FarToNear);
        var billboards = _world.Cameras.Renderers.Billboards;
        Flush();
        _softLayer.Begin(width, height);
        foreach (var item in _soft) DrawBillboard(billboards[item.Index], camera);
        _softLayer.End();
        _softLayer.Composite();
        Stats.CountDrawCall();
        _quadTexture = 0;
    }

    /// <summary>Draws the batch gathered so far: its quads, or its instanced shapes, then the blending as before.</summary>
    private void EndBatch(ref bool additive)
    {
        Flush();
        _batcher.Flush(_meshes, _instancedMaterial, _instancedShader, _instancedLit.Unlit, Stats);
        _meshBatch.Flush(_batchedMaterial, Stats, cullHidden: false);
        _facingQuads.Flush(_batchedMaterial, Stats);
        _discQuads.Flush(_discMaterial, Stats);
        if (!additive) return;
        Raylib.EndBlendMode();
        additive = false;
    }

    /// <summary>
    /// Half the width and height on screen (in world units) of a unit shape placed by <paramref name="world"/>:
    /// a sphere's outline is an ellipse, any other shape lies within its box.
    /// </summary>
    private static Vector2 ScreenHalfSize(in Matrix4x4 world, PrimitiveType mesh, Vector3 right, Vector3 up)
    {
        var a = new Vector3(world.M11, world.M12, world.M13);
        var b = mesh == PrimitiveType.Plane ? Vector3.Zero : new Vector3(world.M21, world.M22, world.M23); // a plane is flat in y
        var c = new Vector3(world.M31, world.M32, world.M33);
        float ar = Vector3.Dot(a, right), br = Vector3.Dot(b, right), cr = Vector3.Dot(c, right);
        float au = Vector3.Dot(a, up), bu = Vector3.Dot(b, up), cu = Vector3.Dot(c, up);
        if (mesh == PrimitiveType.Sphere)
            return 0.5f * new Vector2(MathF.Sqrt(ar * ar + br * br + cr * cr), MathF.Sqrt(au * au + bu * bu + cu * cu));
        return 0.5f * new Vector2(MathF.Abs(ar) + MathF.Abs(br) + MathF.Abs(cr), MathF.Abs(au) + MathF.Abs(bu) + MathF.Abs(cu));
    }

    /// <summary>Half the width and height on screen (in world units) of a billboard's quad, turned as it is drawn.</summary>
    private static Vector2 BillboardHalfSize(BillboardRenderer b, Vector3 right, Vector3 up)
    {
        var size = b.WorldSize * 0.5f;
        if (!b.Upright) return size;
        var side = Mathf.NormalizedOrZero(Mathf.Flat(right));
        if (side == Vector3.Zero) side = Vector3.UnitX;
        return new Vector2(
            size.X * MathF.Abs(Vector3.Dot(side, right)) + size.Y * MathF.Abs(right.Y),
            size.X * MathF.Abs(Vector3.Dot(side, up)) + size.Y * MathF.Abs(up.Y));
    }

    /// <summary>What a see-through shape is drawn with: the mesh (at its level of detail) and its lighting; colours vary within a draw.</summary>
    private long MeshKey(MeshRenderer r, float pixels, in Matrix4x4 world)
    {
        bool unlit = r.Unlit || r.Flash > 0.5f;
        var (mesh, detail) = DrawnAs(r.Mesh, pixels, world);
        return 1L << 40 | (long)mesh << 3 | (long)detail << 1 | (unlit ? 1L : 0L);
    }

    /// <summary>
    /// The mesh and detail a shape of <paramref name="pixels"/> across is drawn with: a box when only a few
    /// pixels, fewer triangles the narrower its round part shows, and a flat cylinder seen from afar only
    /// by its top face.
    /// </summary>
    private (PrimitiveType Mesh, MeshDetail Detail) DrawnAs(PrimitiveType mesh, float pixels, in Matrix4x4 world)
    {
        if (mesh == PrimitiveType.Plane) return (mesh, MeshDetail.Full);
        if (pixels < BoxPixels) return (PrimitiveType.Box, MeshDetail.Facing);
        if (mesh == PrimitiveType.Box) return (mesh, MeshDetail.Full);
        float ppu = _culler.PixelsPerUnit;
        float across = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
        float high = new Vector3(world.M21, world.M22, world.M23).Length();
        // A sphere is round every way; a cylinder, a cone and a capsule across their height.
        float round = (mesh == PrimitiveType.Sphere ? MathF.Max(across, high) : across) * ppu;
        if (round < BoxWidthPixels) return (PrimitiveType.Box, MeshDetail.Full);
        var detail = round < TinyWidthPixels ? MeshDetail.Tiny : round < LowWidthPixels ? MeshDetail.Low : round < MiddleWidthPixels ? MeshDetail.Middle : MeshDetail.Full;
        // A cylinder's height is its y axis: under half a pixel on screen, its side shows as nothing.
        if (mesh == PrimitiveType.Cylinder && high * ppu < FlatSidePixels)
            return (mesh, detail is MeshDetail.Full or MeshDetail.Middle ? MeshDetail.FlatTop : MeshDetail.FlatTopLow);
        return (mesh, detail);
    }

    /// <summary>What a quad is drawn with: its texture and blending.</summary>
    private static long QuadKey(uint texture, bool additive) => 2L << 40 | (long)texture << 1 | (additive ? 1L : 0L);

    /// <summary>
    /// Top of the ground the shadows lie on. PERF: the ground is kept while it stays live and tagged, not looked
    /// for every frame past a hundred thousand shapes (the list does not put it first).
    /// </summary>
    private float GroundTop(RendererRegistry registry)
    {
        if (_ground is not { IsActiveAndEnabled: true } || !_ground.SceneObject.CompareTag(Tags.Ground))
        {
            _ground = null;
            var meshes = registry.Meshes;
            for (int i = 0; i < meshes.Count && _ground is null; i++)
                if (meshes[i].IsActiveAndEnabled && meshes[i].SceneObject.CompareTag(Tags.Ground)) _ground = meshes[i];
        }
        return _ground?.Bounds.Max.Y ?? 0f;
    }

    /// <summary>Whether the solid, level ground fills every pixel of the view, so nothing behind it shows.</summary>
    private bool GroundCoversView(RendererRegistry registry, Vector3 view)
    {
        GroundTop(registry);
        if (_ground is not { } ground || ground.Color.A < 0.999f || ground.Mesh != PrimitiveType.Plane) return false;
        var m = ground.Transform.LocalToWorldMatrix;
        const float Level = 1e-4f; // turned about no axis: its bounds are the plane itself
        if (MathF.Abs(m.M12) > Level || MathF.Abs(m.M13) > Level || MathF.Abs(m.M31) > Level || MathF.Abs(m.M32) > Level) return false;
        return _culler.IsCoveredBy(ground.Bounds, view);
    }

    private static float TieShare(int index) => ((uint)index * 2654435761u >> 16) / 65536f;

    /// <summary>Adds a shape to its instanced group, with fewer triangles the fewer pixels it covers; <paramref name="world"/> is its world matrix.</summary>
    /// <param name="into">A prepared tile being built, which takes every shape instead of the frame's batches (never unlit: see <see cref="StillScenery"/>).</param>
    private void Batch(MeshRenderer r, float pixels, int tieIndex, Matrix4x4 world, QuadBatch? facingInto = null, PreparedMesh? into = null)
    {
        if (into is null) Stats.CountObject(); // a tile counts its shapes when drawn
        if (tieIndex >= 0) world.Translation += _tieNudge * TieShare(tieIndex);
        var (mesh, detail) = DrawnAs(r.Mesh, pixels, world);
        // A hit flash glows: washed to white and lit less by the sun, so it reads on the shaded side too.
        var color = ToRaylib(r.Flash > 0f ? EColor.Lerp(r.Color, EColor.White with { A = r.Color.A }, r.Flash) : r.Color);
        bool unlit = r.Unlit || r.Flash > 0.5f;
        if (detail == MeshDetail.Facing)
        {
            var quad = FacingQuad(world, r.Mesh);
            if (unlit) _batcher.Add(mesh, detail, quad, color, unlit);
            else
            {
                var c = quad.Translation;
                var x = new Vector3(quad.M11, quad.M12, quad.M13) * 0.5f;
                var y = new Vector3(quad.M21, quad.M22, quad.M23) * 0.5f;
                if (into is not null) into.AddQuad(c - x - y, c + x - y, c + x + y, c - x + y, -_cameraForward, color);
                else (facingInto ?? _facingQuads).Add(c - x - y, c + x - y, c + x + y, c - x + y, -_cameraForward, color, Stats, _batchedMaterial);
            }
            return;
        }
        if (detail is MeshDetail.FlatTop or MeshDetail.FlatTopLow && !unlit)
        {
            // The unit cylinder's top face: a disc of radius 0.5 half its height up.
            var ax = new Vector3(world.M11, world.M12, world.M13) * 0.5f;
            var ay = new Vector3(world.M21, world.M22, world.M23);
            var az = new Vector3(world.M31, world.M32, world.M33) * 0.5f;
            var top = world.Translation + ay * 0.5f;
            if (into is not null) into.AddDisc(top, ax, az, Mathf.NormalizedOrZero(ay), color);
            else _discQuads.Add(top - ax - az, top + ax - az, top + ax + az, top - ax + az, Mathf.NormalizedOrZero(ay), color, Stats, _discMaterial);
            return;
        }
        if (mesh == PrimitiveType.Box && r.Mesh != PrimitiveType.Box)
        {
            // The engine's shapes are unit sized and centred, like the box: its world matrix fits as it is.
            if (unlit) _batcher.Add(PrimitiveType.Box, MeshDetail.Full, world, color, unlit);
            else if (into is not null) into.Add(PrimitiveType.Box, MeshDetail.Full, _meshes.Detail(PrimitiveType.Box, MeshDetail.Full), world, color);
            else _meshBatch.Add(PrimitiveType.Box, MeshDetail.Full, _meshes.Detail(PrimitiveType.Box, MeshDetail.Full), world, color, _batchedMaterial, Stats, !_seeThroughPass);
            return;
        }
        if (r.Mesh == PrimitiveType.Capsule)
        {
            Span<(PrimitiveType Shape, Matrix4x4 Model)> parts = stackalloc (PrimitiveType, Matrix4x4)[3];
            int n = CapsuleShape.Parts(world, _meshes[PrimitiveType.Cylinder].Offset, parts);
            for (int k = 0; k < n; k++)
                if (into is not null) into.Add(parts[k].Shape, detail, _meshes.Detail(parts[k].Shape, detail), parts[k].Model, color);
                else _batcher.Add(parts[k].Shape, detail, parts[k].Model, color, unlit);
            return;
        }
        if (into is not null)
        {
            into.Add(mesh, detail, _meshes.Detail(mesh, detail), _meshes[mesh].Offset * world, color);
            return;
        }
        // Boxes and the low and tiny round meshes, of few corners each, go to one buffer; the bigger ones stay instanced.
        if (!unlit && (mesh == PrimitiveType.Box || detail is MeshDetail.Low or MeshDetail.Tiny))
            _meshBatch.Add(mesh, detail, _meshes.Detail(mesh, detail), _meshes[mesh].Offset * world, color, _batchedMaterial, Stats, !_seeThroughPass);
        else _batcher.Add(mesh, detail, _meshes[mesh].Offset * world, color, unlit);
    }

    /// <summary>
    /// The placement of the unit quad facing the camera that covers a shape's outline on screen, brought
    /// forward to the shape's nearest depth so that the ground it stands on does not cut it.
    /// </summary>
    private Matrix4x4 FacingQuad(in Matrix4x4 world, PrimitiveType mesh)
    {
        var half = ScreenHalfSize(world, mesh, _cameraRight, _cameraUp);
        var axes = new Vector3(world.M11, world.M12, world.M13).Length() + new Vector3(world.M21, world.M22, world.M23).Length() + new Vector3(world.M31, world.M32, world.M33).Length();
        var centre = world.Translation - _cameraForward * (0.5f * axes);
        var x = _cameraRight * (2f * half.X);
        var y = _cameraUp * (2f * half.Y);
        return new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, _cameraForward.X, _cameraForward.Y, _cameraForward.Z, 0f, centre.X, centre.Y, centre.Z, 1f);
    }

    /// <summary>The solid ground in its baked look (a hit flash or an unlit ground keeps the shader's own path).</summary>
    private void DrawGround(MeshRenderer r, in Matrix4x4 world, Vector3 view, int width, int height)
    {
        if (r.Unlit || r.Flash > 0f)
        {
            DrawMesh(r);
            return;
        }
        Stats.CountObject();
        var look = new GroundBake.Look(world, ToRaylib(r.Color), _lightDir, _lightColor, _ambient,
            new Vector3(0f, view.Y > 0f ? 1f : -1f, 0f), GroundSurface(r)); // seen from above or below: which face is lit
        var (mesh, offset) = _meshes[r.Mesh];
        _groundBake.Draw(mesh, Matrix4x4.Transpose(offset * world), look, width, height, Stats);
    }

    /// <summary>The lit shader's surface values for a ground plane: its size and the width of its rim.</summary>
    private static Vector4 GroundSurface(MeshRenderer r)
    {
        var size = r.Bounds.Size;
        float rim = Math.Clamp(MathF.Min(size.X, size.Z) * 0.012f, 0.15f, 0.9f);
        return new Vector4(1f, size.X, size.Z, rim);
    }

    private void DrawMesh(MeshRenderer r)
    {
        Stats.CountObject();
        var world = r.Transform.LocalToWorldMatrix;
        unsafe
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(r.Flash > 0f ? EColor.Lerp(r.Color, EColor.White with { A = r.Color.A }, r.Flash) : r.Color);
        }
        // A hit flash glows: washed to white and lit less by the sun, so it reads on the shaded side too.
        _lit.SetUnlit(r.Unlit || r.Flash > 0.5f);
        bool ground = r.Mesh == PrimitiveType.Plane && r.SceneObject.CompareTag(Tags.Ground);
        if (ground) _lit.SetSurface(GroundSurface(r));

        if (r.Mesh == PrimitiveType.Capsule) DrawCapsule(world);
        else
        {
            var (mesh, offset) = _meshes[r.Mesh];
            Submit(mesh, offset * world);
        }

        if (ground) _lit.SetSurface(Vector4.Zero);
    }

    private void DrawCapsule(Matrix4x4 world)
    {
        Span<(PrimitiveType Shape, Matrix4x4 Model)> parts = stackalloc (PrimitiveType, Matrix4x4)[3];
        int n = CapsuleShape.Parts(world, _meshes[PrimitiveType.Cylinder].Offset, parts);
        for (int k = 0; k < n; k++) Submit(_meshes[parts[k].Shape].Mesh, parts[k].Model);
    }

    // raylib takes column-major matrices; System.Numerics builds row-major ones.
    private void Submit(Mesh mesh, Matrix4x4 model)
    {
        Stats.CountDrawCall();
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(model));
    }

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _quadTexture = 0;
    }

    private void DrawBlobShadow(Bounds bounds, float groundTop, Vector3 sun)
    {
        float height = MathF.Max(0f, bounds.Min.Y - groundTop);
        float fade = Math.Clamp(1f - height / 6f, 0.25f, 1f);
        float half = MathF.Max(bounds.Size.X, bounds.Size.Z) * 0.8f * (1f + height * 0.08f);
        if (half <= 0f) return;
        // Lean the shadow a little away from the sun, more for tall or lifted things.
        float lean = MathF.Min(0.35f * (bounds.Center.Y - groundTop), 1.5f) / MathF.Max(-sun.Y, 0.3f);
        var c = new Vector3(bounds.Center.X + sun.X * lean, groundTop + ShadowLift, bounds.Center.Z + sun.Z * lean);
        var col = new RColor(0, 0, 0, (int)(130 * fade));
        _shadowQuads.Add(c + new Vector3(-half, 0, -half), c + new Vector3(half, 0, -half), c + new Vector3(half, 0, half), c + new Vector3(-half, 0, half),
            Vector3.UnitY, col, Stats, _shadowMaterial);
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var sprite = s.Sprite!;
        var tex = Textures.Get(sprite.Texture);
        var m = s.Transform.LocalToWorldMatrix;
        var b = sprite.Bounds;
        var lo = b.Center - b.Extents;
        var hi = b.Center + b.Extents;
        var bl = Vector3.Transform(new Vector3(lo.X, lo.Y, 0f), m);
        var br = Vector3.Transform(new Vector3(hi.X, lo.Y, 0f), m);
        var tr = Vector3.Transform(new Vector3(hi.X, hi.Y, 0f), m);
        var tl = Vector3.Transform(new Vector3(lo.X, hi.Y, 0f), m);
        SpriteUv(sprite, s.FlipX, s.FlipY, out float u0, out float v0, out float u1, out float v1);
        Quad(tex, bl, br, tr, tl, u0, v0, u1, v1, ToRaylib(s.Color));
    }

    private void DrawBillboard(BillboardRenderer b, Transform camera)
    {
        var size = b.WorldSize * 0.5f;
        if (size.X <= 0f || size.Y <= 0f) return;
        Vector3 right = camera.Right, up = camera.Up;
        if (b.Upright)
        {
            right = Mathf.NormalizedOrZero(Mathf.Flat(right));
            if (right == Vector3.Zero) right = Vector3.UnitX;
            up = Vector3.UnitY;
        }
        var c = b.Transform.Position;
        var rx = right * size.X;
        var uy = up * size.Y;
        RTexture tex;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (b.Sprite is { } sprite)
        {
            tex = Textures.Get(sprite.Texture);
            SpriteUv(sprite, false, false, out u0, out v0, out u1, out v1);
        }
        else tex = Textures.SoftDisc;
        // Additive ones come in batches of their own, drawn in additive blending.
        Quad(tex, c - rx - uy, c + rx - uy, c + rx + uy, c - rx + uy, u0, v0, u1, v1, ToRaylib(b.Color));
    }

    private void DrawParticles(IReadOnlyList<IParticleSource> sources, Transform camera)
    {
        var right = camera.Right;
        var up = camera.Up;
        for (int s = 0; s < sources.Count; s++)
        {
            var source = sources[s];
            if (!source.IsVisible) continue;
            var particles = source.Particles;
            if (particles.Length == 0) continue;
            RTexture tex;
            float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
            if (source.ParticleSprite is { } sprite)
            {
                tex = Textures.Get(sprite.Texture);
                SpriteUv(sprite, false, false, out u0, out v0, out u1, out v1);
            }
            else tex = Textures.SoftDisc;
            bool additive = source.Blend == ParticleBlend.Additive;
            // A change of blending draws the quads so far: flushed here, so the next quad counts as a new draw.
            if (additive)
            {
                Flush();
                Raylib.BeginBlendMode(BlendMode.Additive);
            }
            foreach (var p in particles)
            {
                if (p.Size <= 0f || p.Color.A <= 0f) continue;
                float h = p.Size * 0.5f;
                float cos = MathF.Cos(p.Rotation), sin = MathF.Sin(p.Rotation);
                var rx = (right * cos + up * sin) * h;
                var uy = (up * cos - right * sin) * h;
                var c = p.Position;
                Quad(tex, c - rx - uy, c + rx - uy, c + rx + uy, c - rx + uy, u0, v0, u1, v1, ToRaylib(p.Color));
            }
            if (additive)
            {
                Flush();
                Raylib.EndBlendMode();
            }
        }
    }

    internal static void SpriteUv(Sprite sprite, bool flipX, bool flipY, out float u0, out float v0, out float u1, out float v1)
    {
        float w = sprite.Texture.Width, h = sprite.Texture.Height;
        var r = sprite.Rect;
        u0 = r.X / w;
        u1 = (r.X + r.Width) / w;
        v0 = r.Y / h;              // top of the sprite (textures are stored top row first)
        v1 = (r.Y + r.Height) / h; // bottom
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
    }

    /// <summary>A textured quad: corners bottom-left, bottom-right, top-right, top-left; (u0, v0) is the top-left texel.</summary>
    private void Quad(RTexture tex, Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, float u0, float v0, float u1, float v1, RColor color)
    {
        // raylib's batch starts a new draw whenever the texture changes, and when it is full: count those.
        if (Rlgl.CheckRenderBatchLimit(4)) _quadTexture = 0;
        if (tex.Id != _quadTexture)
        {
            Stats.CountDrawCall();
            _quadTexture = tex.Id;
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 1f, 0f);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void SetLight(Vector3 view)
    {
        // PERF: the sun is looked up once and kept while it lives, not searched for every frame.
        if (_sun is null || !_sun.IsActiveAndEnabled) _sun = _world.FindObjectOfType<DirectionalLight>();
        var sun = _sun;
        var dir = sun?.Direction ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        var color = sun is null ? new Vector3(1f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        var ambient = sun is null ? new Vector3(0.5f) : new Vector3(sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        _sunDirection = Vector3.Normalize(dir);
        (_lightDir, _lightColor, _ambient) = (dir, color, ambient);
        _lit.SetLight(dir, color, ambient, view, Vector4.Zero);
        _instancedLit.SetLight(dir, color, ambient, view, Vector4.Zero);
        _batchedLit.SetLight(dir, color, ambient, view, Vector4.Zero);
        _batchedLit.SetUnlit(false);
        _discLit.SetLight(dir, color, ambient, view, Vector4.Zero);
        _discLit.SetUnlit(false);
    }

    private static Camera3D ToRaylib(BattleSandbox.Engine.Rendering.Camera camera)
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

    private static EColor Brighten(EColor c, float k) => new(Math.Min(1f, c.R * k), Math.Min(1f, c.G * k), Math.Min(1f, c.B * k), c.A);

    internal static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * 255f, 0f, 255f));

    public void Dispose()
    {
        if (ReferenceEquals(_world.Cameras.Backend, this)) _world.Cameras.Backend = null;
        _meshes.Dispose();
        _softLayer.Dispose();
        _groundBake.Dispose();
        Textures.Dispose();
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_instancedShader);
        Raylib.UnloadShader(_batchedShader);
        _facingQuads.Dispose();
        _discQuads.Dispose();
        _meshBatch.Dispose();
        _tinySeeThrough.Dispose();
        Raylib.UnloadShader(_discShader);
        _shadowQuads.Dispose();
    }
}
