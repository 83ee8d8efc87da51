namespace Quellary.Engine.UI;

/// <summary>An on/off switch: each click of the button on its object flips <see cref="Value"/>.</summary>
public class Toggle : Scene.Component, IButtonListener
{
    private bool _value;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Shown while the toggle is on and hidden while it is off (a checkmark, say).</summary>
    public Widget? Indicator { get; set; }

    public bool Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Sets the value; without <paramref name="notify"/> the listeners are not told (showing a stored value).</summary>
    public void SetValue(bool value, bool notify)
    {
        if (_value == value)
        {
            return;
        }
        _value = value;
        ShowIndicator();
        if (notify)
        {
            ValueChanged?.Invoke(value);
        }
    }

    void IButtonListener.OnClick() => Value = !Value;

    void IButtonListener.OnPress(bool isDown) { }

    void IButtonListener.OnDoubleClick() { }

    protected internal override void Start() => ShowIndicator();

    private void ShowIndicator() => Indicator?.SceneObject.SetActive(_value);
}
