namespace BattleSandbox.Game.Save;

/// <summary>
/// Files of this run that stand but could be neither read nor moved aside: writing over them would
/// lose whatever they hold, so nothing of the game does, in any scene, until the program ends.
/// </summary>
public sealed class ProtectedFiles
{
    private readonly HashSet<string> _paths = new(StringComparer.Ordinal);

    public static ProtectedFiles Of(Engine.Core.World world) => world.Attached(static _ => new ProtectedFiles());

    public void Add(string path) => _paths.Add(Path.GetFullPath(path));

    public bool Contains(string path) => _paths.Contains(Path.GetFullPath(path));
}
