namespace BattleSandbox.Engine.Rendering;

/// <summary>The drawing backend's services to the engine; absent when the world runs headless.</summary>
public interface IRenderBackend
{
    /// <summary>Renders the world once through <paramref name="camera"/> into an off-screen picture of the given size.</summary>
    Texture2D RenderCamera(Camera camera, int width, int height);
}
