/*
 * Checks the publisher widgets that let the host decide about their visibility and pass button
 * presses on to it. On being enabled, a widget calls a host method with its own object name and
 * the name of an answer message; the test then plays the host by sending that message to the
 * widget. Create builds each widget in the fixture's scene, and RecordingHostBridge records the
 * calls. Giving the bridge an empty set of known names imitates a desktop without a host.
 */
using Quellary.Engine.UI;
using Quellary.Game.Publisher;

namespace Quellary.Game.Tests.Publisher;

public sealed class HostWidgetTests
{
    /// <summary>
    /// Each row holds the object name, the host method the widget calls, and the message by which
    /// the host answers.
    /// </summary>
    public static TheoryData<string, string, string> Queries() => new()
    {
        { PolicyManager.ObjectName, "SetPolicy", "setPolicy" },
        { MoreGameManager.ObjectName, "SetMoreGame", "setMoreGame" },
        { EmailManager.ObjectName, "SetEmail", "setEmail" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void An_enabled_widget_asks_the_host_whether_to_show_and_an_answer_of_minus_one_hides_it(string name, string query, string answer)
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge());
        fixture.CreateManagers();
        var widget = Create(fixture, name);

        // The arguments tell the host whom to answer and how: the object name, then the message
        // name. The third differs only for the e-mail widget.
        Assert.Contains(fixture.Host.Calls, c => c.Method == query && c.Arguments.SequenceEqual([name, answer, name == EmailManager.ObjectName ? "1234567890" : "1"]));
        Assert.True(widget.SendMessage(answer, "-1"));
        Assert.False(widget.ActiveSelf);
        Assert.Contains(fixture.Sink.Lines, l => l.Message == "隐藏" + name);
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void Any_other_answer_keeps_the_widget(string name, string query, string answer)
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge());
        fixture.CreateManagers();
        var widget = Create(fixture, name);

        // Only "-1" hides the widget, so "1" has to leave it active.
        widget.SendMessage(answer, "1");

        Assert.True(widget.ActiveSelf);
        Assert.Contains(fixture.Host.Calls, c => c.Method == query);
    }

    [Fact]
    public void The_e_mail_label_shows_the_host_s_mailbox_at_the_build_s_domain()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge());
        fixture.CreateManagers();
        var widget = Create(fixture, EmailManager.ObjectName);

        // The host sends just the mailbox name; the widget appends the EmailDomain that Create set
        // and writes the result to the label in EmailNum.
        widget.SendMessage("setEmail", "support");

        Assert.Equal("客服邮箱：support@quellary.example", widget.GetComponent<PlainText>()!.Text);
    }

    [Theory]
    [InlineData(PolicyManager.ObjectName, "接口：Policy()没有实现")]
    [InlineData(MoreGameManager.ObjectName, "接口：MoreGame()没有实现")]
    public void On_the_desktop_a_press_only_logs_the_missing_host_method(string name, string line)
    {
        // With an empty Known set TryCall returns false for any name but still records the call,
        // and the widget then logs the method as not implemented.
        using var fixture = new PublisherFixture(new RecordingHostBridge { Known = [] });
        fixture.CreateManagers();
        var widget = Create(fixture, name);

        widget.GetComponent<Button>()!.SimulateClick();

        Assert.Contains(line, fixture.NotImplementedLines);
        Assert.True(widget.ActiveSelf);
    }

    [Fact]
    public void Log_out_without_a_host_logs_how_the_host_should_call_back()
    {
        using var fixture = new PublisherFixture(new RecordingHostBridge { Known = [] });
        fixture.CreateManagers();
        var widget = Create(fixture, CleanPackageData.LogOutButton_Name);

        widget.GetComponent<Button>()!.SimulateClick();

        // The press comes after all calls made during setup, so its call must be the last one
        // recorded.
        Assert.Equal("CleanPackageData", fixture.Host.Calls[^1].Method);
        Assert.Contains(fixture.Sink.Lines, l => l.Message.StartsWith("CleanPackageData\n如果游戏内有需要因此清理的游戏数据", StringComparison.Ordinal));
        // The message the host is told to send back must find a receiver on the widget.
        Assert.True(widget.SendMessage("CleanPackageCallBack"));
    }

    /// <summary>
    /// The object stays inactive until all components and their fields are set. Activating it at
    /// the end makes the widget ask the host, by which time the e-mail label and domain must be
    /// there.
    /// </summary>
    private static Engine.Scene.SceneObject Create(PublisherFixture fixture, string name)
    {
        var widget = fixture.Scene.CreateObject(name);
        widget.SetActive(false);
        widget.AddComponent<Image>();
        widget.AddComponent<Button>();
        switch (name)
        {
            case PolicyManager.ObjectName:
                widget.AddComponent<PolicyManager>();
                break;
            case MoreGameManager.ObjectName:
                widget.AddComponent<MoreGameManager>();
                break;
            case EmailManager.ObjectName:
                var label = widget.AddComponent<PlainText>();
                widget.AddComponent<EmailManager>(m =>
                {
                    m.EmailNum = label;
                    m.EmailDomain = "@quellary.example";
                });
                break;
            // Any name not listed above gets the log-out component, so a new widget needs its own
            // case.
            default:
                widget.AddComponent<CleanPackageData>();
                break;
        }
        widget.SetActive(true);
        return widget;
    }
}
