using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Injection;
using BattleSandbox.Game.Core;

namespace BattleSandbox.Game.Ui;

/// <summary>
/// On a run that started without a saved world (a first run), makes its control pulse until it is
/// pressed, so a new player finds where to begin.
/// </summary>
public sealed class FirstRunAttention : Component
{
    [Inject] private GameManager _gameManager = null!;

    // The world is loaded or generated while the scene starts, so by the first frame the answer is known.
    protected override void Start()
    {
        if (!_gameManager.IsWorldLoaded && GetComponent<ButtonAttention>() is null) SceneObject.AddComponent<ButtonAttention>();
    }
}
