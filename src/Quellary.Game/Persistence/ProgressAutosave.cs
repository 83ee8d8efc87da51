using Quellary.Game.Flow;
using Quellary.Game.Vehicles;

namespace Quellary.Game.Persistence;

/// <summary>
/// Writes the miles and the store to disk every <see cref="Interval"/> seconds of play, so a killed process or a lost
/// display costs at most that much progress.
/// </summary>
public sealed class ProgressAutosave : Engine.Scene.Component
{
    public const float Interval = 30f;

    private bool _isFailing;

    /// <summary>Play time since the last write; only time on the driving screen counts.</summary>
    public float TimeSinceLastSave { get; private set; }

    /// <summary>Saves the miles and flushes the store now; a store that cannot be written is logged, never raised.</summary>
    public void SaveNow()
    {
        TimeSinceLastSave = 0f;
        try
        {
            VehicleManager.Instance?.SaveDriveDistance();
            Engine.Store.Flush();
            if (_isFailing)
            {
                _isFailing = false;
                Log.Info("Progress is saved again.");
            }
        }
        catch (IOException ex)
        {
            // One line per run of failures; the store stays dirty and the next attempt tries again.
            if (!_isFailing)
            {
                _isFailing = true;
                Log.Error($"Progress could not be saved: {ex.Message}");
            }
        }
    }

    protected override void Update()
    {
        if (ScreenManager.Instance?.IsIngame() != true)
        {
            return;
        }
        TimeSinceLastSave += Time.DeltaTime;
        if (TimeSinceLastSave >= Interval)
        {
            SaveNow();
        }
    }
}
