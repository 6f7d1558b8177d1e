using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>An on/off switch: a click flips it; the check mark's object is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Authored] public Graphic? Checkmark;

    [Authored] private bool _IsOn;

    public GameEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _IsOn;
        set
        {
            if (_IsOn == value) { ShowState(); return; }
            _IsOn = value;
            ShowState();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool on)
    {
        _IsOn = on;
        ShowState();
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowState();
    }

    public void OnPointerDown(PointerEvent e) => BeginPress();

    public void OnPointerUp(PointerEvent e) => EndPress();

    public void OnPointerClick(PointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !IsOn;
    }

    private void ShowState() => Checkmark?.SceneObject.SetActive(_IsOn);
}
