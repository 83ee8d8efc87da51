using Quellary.Engine.Scene;

namespace Quellary.Game.Publisher;

/// <summary>The privacy-policy button; the host shows the policy and decides whether the button is shown.</summary>
public sealed class PolicyManager : HostShownWidget
{
    public const string ObjectName = "Zv_PolicyManager";

    protected override string PressMethod => "Policy";

    protected override string QueryMethod => "SetPolicy";

    protected override string AnswerMethod => "setPolicy";

    [MessageReceiver]
    public void setPolicy(string value) => ApplyAnswer(value);
}
