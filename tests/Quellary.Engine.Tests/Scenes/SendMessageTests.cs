/*
 * Checks how SendMessage on a scene object picks methods by name and reports the outcome. A method
 * receives only if it carries the MessageReceiver attribute and its parameter list fits the
 * presence or absence of a text argument. Each test puts the private MessageListener on a new
 * object, sends a message, then reads the return value, the listener's Calls list or the log
 * captured by the TestWorld.
 */
using Quellary.Engine.Diagnostics;
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class SendMessageTests
{
    private readonly TestWorld _world = new();

    [Theory]
    [InlineData("OnHostReady", null, true, "OnHostReady")]
    [InlineData("OnHostText", "42", true, "OnHostText(42)")]
    [InlineData("OnPrivateReceiver", null, true, "OnPrivateReceiver")]
    [InlineData("NotAReceiver", null, false, null)]
    [InlineData("NoSuchMethod", null, false, null)]
    // A receiver without a parameter does not take a text, and the other way round.
    [InlineData("OnHostReady", "x", false, null)]
    [InlineData("OnHostText", null, false, null)]
    public void Only_marked_methods_receive_messages(string name, string? argument, bool received, string? call)
    {
        // The name "host" is repeated in the warning text expected below, so the two must change
        // together.
        var sceneObject = _world.Scene.CreateObject("host");
        var listener = sceneObject.AddComponent<MessageListener>();

        Assert.Equal(received, sceneObject.SendMessage(name, argument));

        // A null call in the data row means that the listener must have recorded nothing.
        Assert.Equal(call is null ? [] : [call], listener.Calls);
        var warning = $"Message '{name}' to 'host' has no receiver; ignored.";
        Assert.Equal(received ? 0 : 1, _world.LogLines.Count(warning));
        Assert.Equal(received ? 0 : 1, _world.Context.Log.WarningCount);
    }

    [Fact]
    public void Every_live_component_of_the_object_receives()
    {
        var sceneObject = _world.Scene.CreateObject("host");
        var first = sceneObject.AddComponent<MessageListener>();
        var second = sceneObject.AddComponent<MessageListener>();
        var removed = sceneObject.AddComponent<MessageListener>();
        _world.Scene.Destroy(removed);
        // The frame lets the removal finish before the message is sent.
        _world.Step();

        sceneObject.SendMessage("OnHostReady");

        Assert.Single(first.Calls);
        Assert.Single(second.Calls);
        Assert.Empty(removed.Calls);
    }

    [Fact]
    public void A_throwing_receiver_is_logged_with_its_own_exception()
    {
        var sceneObject = _world.Scene.CreateObject("host");
        sceneObject.AddComponent<MessageListener>();

        // A receiver that throws still counts as having received, so the result is true and the
        // exception does not reach the sender.
        Assert.True(sceneObject.SendMessage("OnFaulty"));

        var error = Assert.Single(_world.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("receiver broke", error.Message);
        // Reflection wraps an exception from an invoked method in TargetInvocationException; the
        // log must show the inner one instead.
        Assert.DoesNotContain("TargetInvocationException", error.Message);
    }

    private sealed class MessageListener : Component
    {
        public List<string> Calls { get; } = [];

        [MessageReceiver]
        public void OnHostReady() => Calls.Add("OnHostReady");

        [MessageReceiver]
        public void OnHostText(string text) => Calls.Add($"OnHostText({text})");

        /// <summary>
        /// Public and callable, but without the attribute, so a message with this name must be
        /// refused.
        /// </summary>
        public void NotAReceiver() => Calls.Add("NotAReceiver");

        [MessageReceiver]
        public void OnFaulty() => throw new InvalidOperationException("receiver broke");

        [MessageReceiver]
        private void OnPrivateReceiver() => Calls.Add("OnPrivateReceiver");
    }
}
