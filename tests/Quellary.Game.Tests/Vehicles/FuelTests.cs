/*
 * Exercises the fuel and water tanks through a running game, from draining to the out-of-fuel
 * screen and the timed refuel button. Each test gets a fresh GameFixture whose opening popup the
 * constructor answers, then drains a tank directly and steps frames. The managers are reached
 * through static instances, so they belong to the fixture that is currently alive.
 */
using Quellary.Engine.UI;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;
using Quellary.Game.Vehicles;
using static Quellary.Game.Flow.ScreenManager;

namespace Quellary.Game.Tests.Vehicles;

public sealed class FuelTests : IDisposable
{
    private readonly GameFixture _game = new();

    public FuelTests() => _game.Play("3 click PopupMessageYesButton");

    public void Dispose() => _game.Dispose();

    private static FuelManager Fuel => FuelManager.Instance!;

    [Fact]
    public void Two_and_a_half_miles_of_flushes_empty_the_tank_and_stop_on_the_out_of_fuel_screen_already_refilled()
    {
        // Water is drained first to show that the fuel refill leaves it alone: the half tank
        // expected below means 2 of 4 units are still missing.
        Fuel.DrainWater(2f);
        var flushes = 0;
        // The cap of 300 ends the loop if the screen never opens, so the test fails on the count
        // and does not hang.
        while (!ScreenManager.Instance!.IsScreenActive(ScreenType.OutOfFuel) && flushes < 300)
        {
            Fuel.DrainFuel(0.01f);
            flushes++;
        }

        // 250 drains of 0.01 make 2.5; one more is allowed because the float sums may fall just
        // short of empty.
        Assert.InRange(flushes, 250, 251);

        Assert.True(ScreenManager.Instance!.IsScreenTopmost(ScreenType.OutOfFuel));
        Assert.True(GameManager.Instance!.IsPaused);
        Assert.Equal(Fuel.GetMaxFuel(), Fuel.RemainingFuel);
        Assert.Equal(1f, Fuel.FuelbarForeground!.Value);
        Assert.Equal("100%", Fuel.FuelbarValueLabel!.Text);
        Assert.Equal(Fuel.GetMaxWater() * 0.5f, Fuel.RemainingWater, 4);
        Assert.Equal(1, GameManager.Instance.AnalyticsTotalRefuels);
    }

    [Fact]
    public void A_drain_past_empty_stops_once_and_never_shows_a_negative_percentage()
    {
        Fuel.DrainFuel(Fuel.GetMaxFuel() - 0.01f);
        // Only 0.01 is left here, so this single drain overshoots by half a unit and must still
        // count as one refuel.
        Fuel.DrainFuel(0.51f);

        Assert.Equal(1, GameManager.Instance!.AnalyticsTotalRefuels);
        Assert.Equal("100%", Fuel.FuelbarValueLabel!.Text);
    }

    [Fact]
    public void The_water_tank_follows_the_active_trucks_capacity()
    {
        var vehicles = VehicleManager.Instance!;
        vehicles.OnVehicleChanged(1, false);

        Assert.Equal(5f, Fuel.GetMaxWater());
        // Refilling to the new capacity of 5 makes the next drain of 2.5 exactly half.
        Fuel.ResetWater();
        Fuel.DrainWater(2.5f);
        Assert.Equal("50%", Fuel.WaterbarValueLabel!.Text);
    }

    [Theory]
    [InlineData(false, "加油站")]
    [InlineData(true, "消防带")]
    public void The_refuel_button_shows_its_tank_s_picture_while_waiting_and_the_truck_when_ready(bool water, string waiting)
    {
        if (water)
        {
            Fuel.DrainWater(Fuel.GetMaxWater() + 1f);
        }
        else
        {
            Fuel.DrainFuel(Fuel.GetMaxFuel() + 1f);
        }
        _game.Step(2);
        var picture = RefuelingButton.Instance!.FuelingSprite!;

        Assert.True(picture.SceneObject.ActiveInHierarchy);
        Assert.Equal(waiting, picture.SpriteName);
        Assert.NotEmpty(SpriteRegistry.Get(waiting));
        // Six seconds of frames at 60 a second, one more than the button's five-second wait.
        _game.Step(6 * 60);
        Assert.Equal(RefuelingButton.ReadySprite, picture.SpriteName);
        Assert.NotEmpty(SpriteRegistry.Get(RefuelingButton.ReadySprite));
    }

    [Fact]
    public void The_refuel_button_waits_five_real_seconds_with_moving_dots_then_resumes_at_full_speed()
    {
        // At half speed a wait counted in game time would need about 600 frames, so the 300 or so
        // stepped below pass only if real time is counted. Resuming must then set the scale to 1,
        // not back to 0.5.
        _game.Context.Time.TimeScale = 0.5f;
        Fuel.DrainFuel(3f);
        _game.Step(2);
        var button = RefuelingButton.Instance!;
        Assert.Equal(RefuelingButton.Type.Fuel, button.SelectedType);

        _game.Step(15);
        Assert.StartsWith("加油.", button.FuelingLabel!.Text);
        Assert.Equal(5, button.FuelingLabel.Text.Length);
        // About 257 frames in, some 4.3 of 5 seconds, the meter stands near 0.86 and a click must
        // not close the screen yet.
        _game.Play("240 click DoRefuel");
        Assert.True(ScreenManager.Instance!.IsScreenTopmost(ScreenType.OutOfFuel));
        Assert.InRange(button.RefuelMeter!.Value, 0.8f, 1f);

        _game.Play("60 click DoRefuel");

        Assert.True(ScreenManager.Instance.IsIngame());
        Assert.False(GameManager.Instance!.IsPaused);
        Assert.Equal(1f, _game.Context.Time.TimeScale);
        Assert.Equal(RefuelingButton.ReadyLabel, button.FuelingLabel.Text);
    }
}
