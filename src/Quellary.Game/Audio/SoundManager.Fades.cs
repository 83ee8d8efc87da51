using System.Collections;

namespace Quellary.Game.Audio;

public sealed partial class SoundManager
{
    /// <summary>Volume change per real second; a full fade takes about 3.3 s.</summary>
    public const float FadeSpeed = 0.3f;

    /// <summary>Fades a playing sound to silence in real time, then stops it if asked.</summary>
    public void FadeOutAudio(SoundList requestedSound, bool stopWhenDone)
    {
        if (TryGetSource(requestedSound, out var source) && source.IsPlaying)
        {
            StartSequence(Fade(requestedSound, Directions.Out, stopWhenDone));
        }
    }

    /// <summary>Fades a sound up to full volume in real time, starting it silent when it is not playing.</summary>
    public void FadeInAudio(SoundList requestedSound, float pitch, float volume, bool loop)
    {
        if (!TryGetSource(requestedSound, out var source))
        {
            return;
        }
        if (!source.IsPlaying)
        {
            PlaySound(requestedSound, pitch, 0f, loop);
        }
        StartSequence(Fade(requestedSound, Directions.In, stopWhenDone: false));
    }

    public Directions GetWantedFadeDirection(SoundList requestedSound) =>
        TryGetSource(requestedSound, out _) ? WantedFadeDirection[(int)requestedSound] : Directions.None;

    private IEnumerator Fade(SoundList requestedSound, Directions direction, bool stopWhenDone)
    {
        var index = (int)requestedSound;
        WantedFadeDirection[index] = direction;
        var volume = SourceList[index]!.Volume;
        var target = direction == Directions.In ? 1f : 0f;
        while (volume != target)
        {
            // A newer play, stop or fade has taken the sound over.
            if (WantedFadeDirection[index] != direction)
            {
                yield break;
            }
            var step = FadeSpeed * Time.UnscaledDeltaTime;
            volume = Math.Clamp(direction == Directions.In ? volume + step : volume - step, 0f, 1f);
            AdjustSound(requestedSound, 1f, volume);
            yield return null;
        }
        if (WantedFadeDirection[index] != direction)
        {
            yield break;
        }
        if (stopWhenDone)
        {
            StopSound(requestedSound);
        }
        WantedFadeDirection[index] = Directions.None;
    }
}
