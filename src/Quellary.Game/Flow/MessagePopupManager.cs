/*
 * Shows one modal dialog at a time by refilling shared labels and switching the button containers
 * on and off. The ShowMessage overloads funnel into ShowInformation, for a lone OK button, or
 * ShowQuestion, for yes and no. Both call Present for the sound, title and body, then park the
 * caller's callbacks in two fields. OnYesClick or OnNoClick runs the parked callback, after which
 * CleanUp drops both and hides the container.
 */
using Quellary.Game.Audio;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;

namespace Quellary.Game.Flow;

/// <summary>The one modal dialog: a title, a body and either an OK button or yes and no buttons.</summary>
public sealed class MessagePopupManager : Component
{
    private CallbackFunction? _storedYesFunction;
    private CallbackFunction? _storedNoFunction;

    private static readonly Singleton<MessagePopupManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static MessagePopupManager? Instance => InstanceSlot.Instance;

    public SceneObject? Container { get; set; }

    public Label? TitleLabel { get; set; }

    public Label? BodyLabel { get; set; }

    public SceneObject? YesContainer { get; set; }

    public SceneObject? NoContainer { get; set; }

    public SceneObject? OkContainer { get; set; }

    public Label? YesLabel { get; set; }

    public Label? NoLabel { get; set; }

    public Label? OkLabel { get; set; }

    /// <summary>
    /// Read from the container itself, so there is no separate flag to keep in step; without a
    /// container it is false. ScreenOptionHighlightHandler uses it to choose between the popup's
    /// entries and a screen's.
    /// </summary>
    public bool IsShown => Container is { ActiveSelf: true };

    public void ShowMessage(string title, string body) => ShowInformation(title, body, null, "Ok");

    public void ShowMessage(string title, string body, CallbackFunction? y) => ShowInformation(title, body, y, "Ok");

    public void ShowMessage(string title, string body, CallbackFunction? y, string confirmString) =>
        ShowInformation(title, body, y, confirmString);

    /// <summary>
    /// A second callback argument selects the yes/no layout, even when its value is null; a null
    /// callback just means that the click only closes the dialog.
    /// </summary>
    public void ShowMessage(string title, string body, CallbackFunction? y, CallbackFunction? n) =>
        ShowQuestion(title, body, y, n, "Yes", "No");

    public void ShowMessage(string title, string body, CallbackFunction? y, CallbackFunction? n, string yesString, string noString) =>
        ShowQuestion(title, body, y, n, yesString, noString);

    public void OnYesClick()
    {
        var answer = _storedYesFunction;
        answer?.Invoke();
        CleanUp();
    }

    public void OnNoClick()
    {
        var answer = _storedNoFunction;
        answer?.Invoke();
        CleanUp();
    }

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void OnDestroy() => InstanceSlot.Release(this);

    /// <summary>
    /// The OK dialog keeps its callback in the yes slot, so OnYesClick is the handler that runs it.
    /// </summary>
    private void ShowInformation(string title, string body, CallbackFunction? y, string caption)
    {
        Present(title, body);
        YesContainer?.SetActive(false);
        NoContainer?.SetActive(false);
        OkContainer?.SetActive(true);
        SetText(OkLabel, caption);
        _storedYesFunction = y;
    }

    private void ShowQuestion(string title, string body, CallbackFunction? y, CallbackFunction? n, string yesString, string noString)
    {
        Present(title, body);
        YesContainer?.SetActive(true);
        NoContainer?.SetActive(true);
        OkContainer?.SetActive(false);
        SetText(YesLabel, yesString);
        SetText(NoLabel, noString);
        _storedYesFunction = y;
        _storedNoFunction = n;
    }

    private void Present(string title, string body)
    {
        // Plays on each call, also when a dialog is already up and its title and body are being
        // overwritten.
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
        Container?.SetActive(true);
        SetText(TitleLabel, title);
        SetText(BodyLabel, body);
    }

    private void CleanUp()
    {
        _storedYesFunction = null;
        _storedNoFunction = null;
        Container?.SetActive(false);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
