using BattleSandbox.Engine.Core;
using BattleSandbox.Engine.Maths;

namespace BattleSandbox.Engine.Interface;

/// <summary>
/// Base of the widgets a finger works: interactable or not, and a tint of its target graphic
/// (by default the graphic on the same object) that shows pressed and disabled states.
/// </summary>
public abstract class Selectable : Component
{
    [Authored] public bool Interactable = true;

    [Authored] public Color NormalTint = Color.White;
    [Authored] public Color PressedTint = new(0.78f, 0.78f, 0.8f);
    [Authored] public Color DisabledTint = new(0.62f, 0.62f, 0.62f, 0.6f);

    [Authored] private Graphic? _targetGraphic;
    private int _pressCount;

    /// <summary>The graphic that shows the widget's state; null means the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            value?.SetTintOwner(this);
        }
    }

    /// <summary>A finger holds the widget down.</summary>
    public bool IsPressed => _pressCount > 0 && Interactable;

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    protected internal override void Awake() => _targetGraphic?.SetTintOwner(this);

    /// <summary>Counts a finger down; false when the widget does not take presses now.</summary>
    protected bool BeginPress()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        _pressCount++;
        return true;
    }

    /// <summary>Counts a finger up; false when no press was counted.</summary>
    protected bool EndPress()
    {
        if (_pressCount == 0) return false;
        _pressCount--;
        return true;
    }
}
