namespace BattleSandbox.Engine.Scenes;

/// <summary>What the scene loader needs of the world it loads scenes into.</summary>
/// <typeparam name="TWorld">What a scene's builder is handed to build in.</typeparam>
internal interface ISceneHost<TWorld>
{
    /// <summary>True while a frame runs; a load then waits for the frame's end.</summary>
    bool IsStepping { get; }

    /// <summary>Clears the current scene (all but what is kept across scenes) and builds the next with <paramref name="build"/>.</summary>
    void RebuildScene(Action<TWorld> build);
}
