/*
 * Checks how InputManager sorts device names into families and which column of a ButtonMapping the
 * main device then reads. The first test calls the static classifiers on lower-case names. The
 * others plug devices into an InputWorld and step a frame after each change before they ask the
 * manager. The last one swaps the device list between frames and follows which device is main.
 */
using Quellary.Engine.Input;
using Quellary.Game.Input;
using static Quellary.Game.Input.InputManager;

namespace Quellary.Game.Tests.Input;

public sealed class DeviceClassificationTests
{
    /// <summary>
    /// The order matters when a name fits two families: "nvidia playstation pad" is Xbox, not Sony.
    /// Flipped triggers and DS3 are separate tests on the name, so "madcatz gamepad" is Xbox
    /// without flipped triggers.
    /// </summary>
    [Theory]
    [InlineData("nvidia controller v01.03", ButtonMapType.Xbox, true, false)]
    [InlineData("xbox wireless controller", ButtonMapType.Xbox, true, false)]
    [InlineData("x-box 360 pad", ButtonMapType.Xbox, true, false)]
    [InlineData("onlive wireless controller", ButtonMapType.Xbox, true, false)]
    [InlineData("madcatz gamepad", ButtonMapType.Xbox, false, false)]
    [InlineData("nvidia playstation pad", ButtonMapType.Xbox, false, false)]
    [InlineData("sony playstation(r)3 controller", ButtonMapType.Sony, false, true)]
    [InlineData("playstation3 pad", ButtonMapType.Sony, false, true)]
    [InlineData("motioninjoy virtual game controller", ButtonMapType.Sony, false, true)]
    [InlineData("sony interactive entertainment playstation 4", ButtonMapType.Sony, false, false)]
    [InlineData("amazon fire game controller", ButtonMapType.Amazon, false, false)]
    [InlineData("usb keyboard", ButtonMapType.Keyboard, false, false)]
    [InlineData("keyboard", ButtonMapType.Keyboard, false, false)]
    [InlineData("generic usb joystick", ButtonMapType.Default, false, false)]
    [InlineData("", ButtonMapType.Default, false, false)]
    public void Names_classify_by_maker_in_the_order_of_the_tests(string name, ButtonMapType type, bool flipped, bool ds3)
    {
        Assert.Equal(type, GetControllerType(name));
        Assert.Equal(flipped, AreTriggersFlipped(name));
        Assert.Equal(ds3, IsControllerDS3(name));
    }

    /// <summary>
    /// Null means no device at all, which falls back to the keyboard column 1. A pad list entry
    /// called USB Keyboard has the Keyboard type, yet reads the default column 6.
    /// </summary>
    public static TheoryData<string?, int> ColumnCases => new()
    {
        { null, 1 },
        { "Xbox Wireless Controller", 2 },
        { "Sony PLAYSTATION 4", 3 },
        { "Sony PLAYSTATION(R)3 Controller", 4 },
        { "Amazon Fire Game Controller", 5 },
        { "USB Keyboard", 6 },
        { "Generic Joystick", 6 },
    };

    /// <summary>Each column holds a different key, so the key that reads 1 names the column in use.</summary>
    [Theory]
    [MemberData(nameof(ColumnCases))]
    public void The_main_device_picks_its_mapping_column(string? device, int column)
    {
        var row = new ButtonMapping
        {
            RefName = "btn_top",
            KeyboardKeyName = [Key(1)],
            XboxKeyName = [Key(2)],
            SonyKeyName = [Key(3)],
            // A DS3 reads its own names, but the type of the plain Sony column.
            Sony_DS3InputType = InputType.Axis,
            Sony_DS3KeyName = [Key(4)],
            AmazonKeyName = [Key(5)],
            DefaultKeyName = [Key(6)],
        };
        using var world = new InputWorld([row]);
        // With a keyboard present, the null case would have it as main device instead of none.
        world.Devices.HasKeyboard = false;
        world.Devices.SetGamepads(device is null ? [] : [device]);
        world.Step();

        for (var candidate = 1; candidate <= 6; candidate++)
        {
            world.Devices.SetKey(Key(candidate), true);
            world.Step();
            Assert.Equal(candidate == column ? 1f : 0f, world.Manager.GetControllerInputValue("btn_top"));
            Assert.Equal(InputType.Key, world.Manager.GetButtonInputType("btn_top"));
            // Released before the next candidate, or the matching key would still read 1 when a
            // later column expects 0.
            world.Devices.SetKey(Key(candidate), false);
        }
    }

    [Fact]
    public void A_changing_device_list_never_throws_and_an_empty_slot_is_never_main()
    {
        using var world = new InputWorld([InputWorld.KeyRow("btn_bottom", PadButton.Code(PadButton.A))]);
        world.Devices.SetGamepads(["", "Xbox Wireless Controller"]);
        world.Step();
        Assert.Equal("xbox wireless controller", world.Manager.MainController!.RefName);
        // The empty slot, the pad and the keyboard each count as connected, though the empty one
        // is passed over for main.
        Assert.Equal(3, world.Manager.ConnectedControllers.Count);

        world.Devices.SetKey(PadButton.Code(PadButton.A), true);
        world.Step();
        Assert.True(world.Manager.IsControllerActive);

        // Unplugged mid-game: only the keyboard is left, which is still a device.
        world.Devices.SetGamepads([]);
        world.Step();
        Assert.Equal("keyboard", world.Manager.MainController!.RefName);

        world.Devices.SetGamepads(["Sony PLAYSTATION 4"]);
        world.Step();
        Assert.Equal(ButtonMapType.Sony, world.Manager.MainController!.Type);
    }

    /// <summary>
    /// Column 1 gets b and column 6 gets g, so no two columns share a key.
    /// </summary>
    private static int Key(int column) => KeyCode.Letter((char)('a' + column));
}
