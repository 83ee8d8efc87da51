using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Publisher;

/// <summary>The support address label: the host supplies the mailbox, or "-1" to hide the label.</summary>
public sealed class EmailManager : Component
{
    public const string ObjectName = "Zv_EmailManager";

    public PlainText? EmailNum { get; set; }

    public string TestValue { get; set; } = "1234567890";

    /// <summary>The support mail domain configured with the build; the host supplies only the mailbox.</summary>
    public string EmailDomain { get; set; } = "";

    [MessageReceiver]
    public void setEmail(string value)
    {
        if (value == HostShownWidget.HideAnswer)
        {
            Log.Info("隐藏" + SceneObject.Name);
            SceneObject.SetActive(false);
            return;
        }
        if (EmailNum is not null)
        {
            EmailNum.Text = "客服邮箱：" + value + EmailDomain;
        }
    }

    protected override void OnEnable() => ZvADManager.ShowAD("SetEmail", SceneObject.Name, "setEmail", TestValue);
}
