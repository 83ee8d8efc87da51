/*
 * Freezes and mutes the game on pause, and puts back the earlier time scale and mute state on
 * resume. The back screen builds on this: it opens with a pause and on closing returns to the
 * pause state it found. Each setter ignores a call that would change nothing.
 */
using Quellary.Engine.Audio;

namespace Quellary.Game.Flow;

public sealed partial class GameManager
{
    public const float MutedVolumeDb = -80f;

    public void SetPausedState(bool pauseState)
    {
        // A second pause would otherwise store a time scale of 0 and a muted state as the values
        // to restore, leaving the game frozen and silent after resuming.
        if (pauseState == IsPaused)
        {
            return;
        }
        IsPaused = pauseState;
        if (pauseState)
        {
            MutedStateBeforePause = IsMuted;
            TimescaleBeforePause = Time.TimeScale;
            SetMutedState(true);
            Time.TimeScale = 0f;
            Missions.CargoMissionManager.Instance?.TempHidePrompt();
        }
        else
        {
            SetMutedState(MutedStateBeforePause);
            Time.TimeScale = TimescaleBeforePause;
            TimeSincePaused = 0f;
        }
    }

    public void TogglePausedState() => SetPausedState(!IsPaused);

    public void SetMutedState(bool mutedState)
    {
        if (mutedState == IsMuted)
        {
            return;
        }
        IsMuted = mutedState;
        Engine.Mixer.SetFloat(AudioMixer.MasterVolume, mutedState ? MutedVolumeDb : Audio.SoundManager.UnmutedDecibels);
    }

    public void SetBackscreenState(bool backscreenState)
    {
        if (backscreenState == IsBackscreenOpen)
        {
            return;
        }
        IsBackscreenOpen = backscreenState;
        if (backscreenState)
        {
            // Must be read before the pause below; a back screen opened over a paused game then
            // closes to a paused game.
            WasPausedBeforeBackscreen = IsPaused;
            SetPausedState(true);
            Screens.SetScreen(ScreenManager.ScreenType.Backscreen, false);
        }
        else
        {
            SetPausedState(WasPausedBeforeBackscreen);
            Screens.HideScreen(ScreenManager.ScreenType.Backscreen);
        }
    }

    public void ToggleBackscreen() => SetBackscreenState(!IsBackscreenOpen);
}
