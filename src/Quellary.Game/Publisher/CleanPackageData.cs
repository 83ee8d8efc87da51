using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Publisher;

/// <summary>The account log-out button: the host clears the account's data.</summary>
public sealed class CleanPackageData : Component, IButtonListener
{
    public const string LogOutButton_Name = "Zv_LogOutButton";

    /// <summary>The host's call-back after clearing; this game keeps no account data to clear with it.</summary>
    [MessageReceiver]
    public void CleanPackageCallBack()
    {
    }

    void IButtonListener.OnClick()
    {
        try
        {
            if (Engine.Host.TryCall("CleanPackageData"))
            {
                return;
            }
        }
        catch (Exception)
        {
            // A host that throws is a host without the method.
        }
        Log.Info("CleanPackageData\n如果游戏内有需要因此清理的游戏数据，请回调(\"Zv_LogOutButton\",\"CleanPackageCallBack\",\"\")");
    }

    void IButtonListener.OnPress(bool isDown) { }

    void IButtonListener.OnDoubleClick() { }
}
