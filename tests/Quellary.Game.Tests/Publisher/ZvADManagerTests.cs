/*
 * Checks how the static calls of ZvADManager reach a host bridge, and what is logged when the host
 * has no such method or throws. Two data tables feed the theories: one of named triggers that pass
 * no arguments, one of calls that pass zero to three. Each case builds a manager first, makes the
 * call, then reads the recorded host calls and the log lines. The manager has to be alive for
 * this, since after teardown the same static calls log nothing.
 */
using Quellary.Engine.Diagnostics;
using Quellary.Game.Publisher;

namespace Quellary.Game.Tests.Publisher;

public sealed class ZvADManagerTests
{
    /// <summary>
    /// The array lists the host methods in the order they must be called, which need not match the
    /// trigger's name: ShowTestTable calls ShowTestChaPing, and ShowOV makes two calls, ShowOPPO
    /// and then ShowVIVO.
    /// </summary>
    public static TheoryData<string, Action, string[]> NamedTriggers() => new()
    {
        { nameof(ZvADManager.ShowADOnPlay), ZvADManager.ShowADOnPlay, ["ShowADOnPlay"] },
        { nameof(ZvADManager.ShowADOnAnyWhere), ZvADManager.ShowADOnAnyWhere, ["ShowADOnAnyWhere"] },
        { nameof(ZvADManager.ShowADOnStart), ZvADManager.ShowADOnStart, ["ShowADOnStart"] },
        { nameof(ZvADManager.ShowADOnSetting), ZvADManager.ShowADOnSetting, ["ShowADOnSetting"] },
        { nameof(ZvADManager.ShowADOnFinish), ZvADManager.ShowADOnFinish, ["ShowADOnFinish"] },
        { nameof(ZvADManager.ShowADOnPause), ZvADManager.ShowADOnPause, ["ShowADOnPause"] },
        { nameof(ZvADManager.ShowADOnBack), ZvADManager.ShowADOnBack, ["ShowADOnBack"] },
        { nameof(ZvADManager.TarvexExit), ZvADManager.TarvexExit, ["TarvexExit"] },
        { nameof(ZvADManager.ShowTestNative), ZvADManager.ShowTestNative, ["ShowTestNative"] },
        { nameof(ZvADManager.ShowTestTable), ZvADManager.ShowTestTable, ["ShowTestChaPing"] },
        { nameof(ZvADManager.ShowOPPO), ZvADManager.ShowOPPO, ["ShowOPPO"] },
        { nameof(ZvADManager.ShowVIVO), ZvADManager.ShowVIVO, ["ShowVIVO"] },
        { nameof(ZvADManager.Show233), ZvADManager.Show233, ["Show233"] },
        { nameof(ZvADManager.ShowSanXing), ZvADManager.ShowSanXing, ["ShowSanXing"] },
        { nameof(ZvADManager.ShowOV), ZvADManager.ShowOV, ["ShowOPPO", "ShowVIVO"] },
    };

    [Theory]
    [MemberData(nameof(NamedTriggers))]
    public void Each_named_trigger_makes_its_zero_argument_host_calls(string trigger, Action call, string[] methods)
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge());
        fixture.CreateManagers();

        call();

        Assert.Equal(methods, fixture.Host.Methods);
        Assert.All(fixture.Host.Calls, c => Assert.Empty(c.Arguments));
        // The trigger name is passed as the failure message, so a failing row can be told from the
        // others.
        Assert.True(!fixture.NotImplementedLines.Any(), trigger);
    }

    [Theory]
    [MemberData(nameof(NamedTriggers))]
    public void Without_a_host_each_named_trigger_only_logs_that_its_methods_are_not_implemented(string trigger, Action call, string[] methods)
    {
        // With an empty Known list the recording host has none of the methods, so each call must
        // end in a log line.
        using var fixture = new PublisherFixture(new RecordingHostBridge { Known = [] });
        fixture.CreateManagers();

        call();

        // SequenceEqual checks order and count as well as text: ShowOV must log the ShowOPPO line
        // and then the ShowVIVO line, with nothing else between or after them.
        Assert.True(methods.Select(m => "接口：" + m + "()没有实现").SequenceEqual(fixture.NotImplementedLines), trigger);
    }

    /// <summary>
    /// Each row holds a call, the arguments the host must receive, and the line logged when the
    /// host can't serve it. The line names one parameter per argument, so two arguments give
    /// (String GameObjectName,String Method). For ShowVideo all three values are arguments, and the
    /// method name comes from the call itself.
    /// </summary>
    public static TheoryData<Action, string[], string> Arities() => new()
    {
        { () => ZvADManager.ShowAD("Policy"), [], "接口：Policy()没有实现" },
        { () => ZvADManager.ShowAD("SetPolicy", "Zv_PolicyManager"), ["Zv_PolicyManager"], "接口：SetPolicy(String GameObjectName)没有实现" },
        { () => ZvADManager.ShowAD("SetPolicy", "Zv_PolicyManager", "setPolicy"), ["Zv_PolicyManager", "setPolicy"], "接口：SetPolicy(String GameObjectName,String Method)没有实现" },
        { () => ZvADManager.ShowAD("SetPolicy", "Zv_PolicyManager", "setPolicy", "1"), ["Zv_PolicyManager", "setPolicy", "1"], "接口：SetPolicy(String GameObjectName,String Method,String CallbackValue)没有实现" },
        { () => ZvADManager.ShowVideo("Reward", "OnReward", "5"), ["Reward", "OnReward", "5"], "接口：ShowVideo(String GameObjectName,String Method,String CallbackValue)没有实现" },
    };

    [Theory]
    [MemberData(nameof(Arities))]
    public void ShowAD_passes_its_arguments_in_order(Action call, string[] arguments, string notImplemented)
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge());
        fixture.CreateManagers();

        call();

        // Assert.Single fails on no call and on two, and returns the only one, so count and
        // arguments are checked together.
        Assert.Equal(arguments, Assert.Single(fixture.Host.Calls).Arguments);
        Assert.DoesNotContain(notImplemented, fixture.NotImplementedLines);
    }

    [Theory]
    [MemberData(nameof(Arities))]
    public void A_missing_host_method_logs_the_line_of_its_arity(Action call, string[] arguments, string notImplemented)
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge { Known = [] });
        fixture.CreateManagers();

        call();

        // The bridge records a call even when it doesn't know the method, so the arguments can
        // still be compared here.
        Assert.Equal(arguments, Assert.Single(fixture.Host.Calls).Arguments);
        Assert.Equal([notImplemented], fixture.NotImplementedLines);
        // A missing host method must not count as an error in the log.
        Assert.Equal(0, fixture.Log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(Arities))]
    public void A_host_that_throws_is_logged_as_not_implemented_and_nothing_reaches_the_caller(Action call, string[] arguments, string notImplemented)
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge { Throws = true });
        fixture.CreateManagers();

        // Nothing catches around this call, so an exception that got past ZvADManager would fail
        // the test here.
        call();

        Assert.Equal(arguments, Assert.Single(fixture.Host.Calls).Arguments);
        Assert.Equal([notImplemented], fixture.NotImplementedLines);
    }

    [Fact]
    public void The_desktop_host_has_no_methods_so_every_call_only_logs()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var context = new Engine.EngineContext(log);
        var scene = context.Scenes.LoadEmpty("desktop");
        scene.CreateObject(ZvADManager.ObjectName).AddComponent<ZvADManager>();

        // ShowOV makes two host calls, so this also shows that a first missing method doesn't stop
        // the second.
        ZvADManager.ShowOV();

        Assert.Equal(["接口：ShowOPPO()没有实现", "接口：ShowVIVO()没有实现"], sink.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));
        scene.Teardown();
    }

    [Fact]
    public void The_first_manager_wins_a_later_copy_destroys_its_own_object_and_teardown_silences_the_calls()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge { Known = [] });
        var (first, _) = fixture.CreateManagers();
        var copyObject = fixture.Scene.CreateObject("Copy");
        copyObject.AddComponent<ZvADManager>(manager => manager.AssetsDirectory = fixture.AssetsDirectory);

        // The checks follow a full frame, so they hold whether the copy removes its object at once
        // or when the frame ends.
        fixture.Loop.RunFrame(1f / 60);

        Assert.Same(first, ZvADManager.instance);
        Assert.True(copyObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);

        fixture.Scene.Teardown();
        Assert.Null(ZvADManager.instance);
        Assert.Null(ZvADManager.ADList);
        // The host knows no methods, so a live manager would log a line for this call. The empty
        // list therefore shows that teardown silenced it.
        ZvADManager.ShowADOnPlay();
        Assert.Empty(fixture.NotImplementedLines);
    }
}
