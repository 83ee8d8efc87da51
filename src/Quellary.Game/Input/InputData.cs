namespace Quellary.Game.Input;

/// <summary>A virtual axis written by the on-screen controls.</summary>
public sealed class InputData
{
    public InputData(string inInputName, float inValue)
    {
        InputName = inInputName;
        Value = inValue;
    }

    public string InputName { get; }

    public float Value { get; set; }
}
