/*
 * Checks how a Singleton slot settles competing claims under each policy and how it is emptied.
 * The first test claims by hand with managers that have no Slot, so their Awake does nothing; the
 * second sets Slot while adding the component, so Awake claims and OnDestroy releases through the
 * engine's own lifecycle.
 */
using Quellary.Engine.Scene;

namespace Quellary.Engine.Tests.Scenes;

public class SingletonTests
{
    public static TheoryData<SingletonPolicy, int, bool, bool> Policies() => new()
    {
        // policy, copy that is the instance after two claims, second accepted, second object still alive
        { SingletonPolicy.FirstWins, 0, false, true },
        { SingletonPolicy.LastWins, 1, true, true },
        { SingletonPolicy.DestroyLater, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void A_second_copy_is_treated_by_the_policy(SingletonPolicy policy, int winner, bool secondAccepted, bool secondAlive)
    {
        var world = new TestWorld();
        var slot = new Singleton<Manager>(policy);
        var copies = new[] { world.Scene.CreateObject("first").AddComponent<Manager>(), world.Scene.CreateObject("second").AddComponent<Manager>() };

        Assert.True(slot.Claim(copies[0]));
        Assert.Equal(secondAccepted, slot.Claim(copies[1]));
        // The current holder may claim again and is accepted, whichever policy is in force.
        Assert.True(slot.Claim(copies[winner]));
        // Under DestroyLater the refused copy's object is gone only once this frame has run.
        world.Step();

        Assert.Same(copies[winner], slot.Instance);
        Assert.Equal(secondAlive, world.Scene.Objects.Contains(copies[1].SceneObject));
        Assert.Contains(copies[0].SceneObject, world.Scene.Objects);
    }

    [Fact]
    public void Only_the_instance_lets_go_and_the_teardown_clears_it()
    {
        var world = new TestWorld();
        var slot = new Singleton<Manager>(SingletonPolicy.FirstWins);
        var first = world.Scene.CreateObject("first").AddComponent<Manager>(m => m.Slot = slot);
        var second = world.Scene.CreateObject("second").AddComponent<Manager>(m => m.Slot = slot);

        // Second was refused in its Awake, so its release must return false and leave first in
        // place.
        Assert.False(slot.Release(second));
        Assert.Same(first, slot.Instance);

        world.Scene.Teardown();

        Assert.Null(slot.Instance);
    }

    private sealed class Manager : Component
    {
        public Singleton<Manager>? Slot { get; set; }

        /// <summary>
        /// Slot has to be set in the AddComponent callback, which runs before Awake; set later, the
        /// claim would be skipped.
        /// </summary>
        protected internal override void Awake() => Slot?.Claim(this);

        protected internal override void OnDestroy() => Slot?.Release(this);
    }
}
