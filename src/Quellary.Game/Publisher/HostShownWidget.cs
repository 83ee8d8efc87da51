using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Publisher;

/// <summary>
/// A publisher widget the host may hide: each time it is enabled it asks the host by <see cref="QueryMethod"/>,
/// naming itself and its answer method; an answer of "-1" hides it. Pressing it makes the host call <see cref="PressMethod"/>.
/// </summary>
public abstract class HostShownWidget : Component, IButtonListener
{
    /// <summary>The host's answer that hides the widget.</summary>
    public const string HideAnswer = "-1";

    /// <summary>The value sent with the query; the host's stand-in answers with it.</summary>
    public string TestValue { get; set; } = "1";

    protected abstract string PressMethod { get; }

    protected abstract string QueryMethod { get; }

    protected abstract string AnswerMethod { get; }

    void IButtonListener.OnClick() => ZvADManager.ShowAD(PressMethod);

    void IButtonListener.OnPress(bool isDown) { }

    void IButtonListener.OnDoubleClick() { }

    protected override void OnEnable() => ZvADManager.ShowAD(QueryMethod, SceneObject.Name, AnswerMethod, TestValue);

    /// <summary>Hides the widget when the host answers "-1"; returns whether it is still shown.</summary>
    protected bool ApplyAnswer(string value)
    {
        if (value != HideAnswer)
        {
            return true;
        }
        Log.Info("隐藏" + SceneObject.Name);
        SceneObject.SetActive(false);
        return false;
    }
}
