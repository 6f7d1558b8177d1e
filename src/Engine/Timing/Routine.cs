using System.Collections;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Timing;

/// <summary>A running iterator owned by a component; ends with its owner.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;
    internal Stack<IEnumerator> Stack { get; } = new();
    internal Wait? Waiting { get; set; }
}
