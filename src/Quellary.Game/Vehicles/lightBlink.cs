using System.Collections;
using Quellary.Engine.Scene;
using Quellary.Engine.Timing;

namespace Quellary.Game.Vehicles;

// The lamp component keeps the lower-case name the rest of the game knows it by.
#pragma warning disable IDE1006
/// <summary>Lamps that blink forever, all together or even and odd in turn, in scaled time.</summary>
public sealed class lightBlink : Component
{
    public float blinkTime { get; set; } = 0.5f;

    public SceneObject[] blinkLight { get; set; } = [];

    public bool alternateBlink { get; set; }

    public int i { get; private set; }

    protected override void Start() => StartSequence(Blink());

    private IEnumerator Blink()
    {
        while (true)
        {
            Switch(phase: true);
            yield return Wait.Seconds(blinkTime);
            Switch(phase: false);
            yield return Wait.Seconds(blinkTime);
        }
    }

    private void Switch(bool phase)
    {
        for (i = 0; i < blinkLight.Length; i++)
        {
            var on = alternateBlink ? (i % 2 == 0) == phase : phase;
            blinkLight[i].SetActive(on);
        }
    }
}
#pragma warning restore IDE1006
