using Quellary.Engine.Scene;

namespace Quellary.Game.Publisher;

/// <summary>The more-games button; the host shows its page and decides whether the button is shown.</summary>
public sealed class MoreGameManager : HostShownWidget
{
    public const string ObjectName = "Zv_MoreGameManager";

    protected override string PressMethod => "MoreGame";

    protected override string QueryMethod => "SetMoreGame";

    protected override string AnswerMethod => "setMoreGame";

    [MessageReceiver]
    public void setMoreGame(string value) => ApplyAnswer(value);
}
