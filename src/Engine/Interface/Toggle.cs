/*
 * Keeps one boolean, shown through the check mark's object: pointer down and up only feed the
 * inherited press count, while a click flips the value through the IsOn setter and so notifies
 * listeners.
 */
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Interface;

/// <summary>An on/off switch: a click flips it; the check mark's object is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    [Authored] public Graphic? Checkmark;

    [Authored] private bool _isOn;

    public GameEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { ShowState(); return; }
            _isOn = value;
            // The field and the check mark change before the event runs, so a handler reads the
            // new state, and setting that same value again ends above without another event.
            ShowState();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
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

    private void ShowState() => Checkmark?.SceneObject.SetActive(_isOn);
}
