/*
 * Shows one short message at a time and queues the others. ShowMessage either puts a text up at
 * once, with a beep and an icon chosen from its wording, or adds it to the queue while another is
 * showing. Update runs the visible message's clock, fades the container in and out, and at the end
 * clears IsMessageVisible and pulls the next entry through ShowNextQueuedMessage. The clock and
 * fade stand still on any screen but the game's own, so a message resumes where it stopped.
 */
using Quellary.Game.Audio;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Publisher;

namespace Quellary.Game.Flow;

/// <summary>The strip of short in-game messages that fade in, stay and fade out one after another.</summary>
public sealed class IngameMessageManager : Component
{
    private static readonly Singleton<IngameMessageManager> InstanceSlot = new(SingletonPolicy.FirstWins);

    public static IngameMessageManager? Instance => InstanceSlot.Instance;

    public Panel? MessageContainer { get; set; }

    public Label? MessageLabel { get; set; }

    public Sprite? messageIcon { get; set; }

    /// <summary>
    /// Seconds the current message has been up, counted from 0 by Update.
    /// </summary>
    public float ActiveMessageDisplayTime { get; set; }

    /// <summary>
    /// Second at which the fade-out begins, not its length; the length is FadeInOutTime.
    /// </summary>
    public float ActiveMessageFadeTime { get; set; }

    public float FadeInOutTime { get; set; }

    public bool IsMessageVisible { get; set; }

    public List<QueuedIngameMessageStorage> MessageQueue { get; } = [];

    /// <summary>The text on screen, or null when no message is showing.</summary>
    public string? VisibleMessage => IsMessageVisible ? MessageLabel?.Text : null;

    /// <summary>
    /// With forceShow the visible message is replaced at once and not put back in the queue;
    /// entries already waiting stay there.
    /// </summary>
    public void ShowMessage(string message, float timeUntilFade = 5f, float timeOfFadeInOut = 1f, bool forceShow = false)
    {
        if (IsMessageVisible && !forceShow)
        {
            // Only waiting entries are compared, so a repeat of the text now on screen is still
            // queued, but no more than once.
            foreach (var queued in MessageQueue)
            {
                if (queued.Message == message)
                {
                    return;
                }
            }
            MessageQueue.Add(new QueuedIngameMessageStorage(message, timeUntilFade, timeOfFadeInOut));
            return;
        }
        SoundManager.Instance?.PlaySound(SoundManager.SoundList.NotificationBeep, 1f, 1f, false);
        if (MessageContainer is not null)
        {
            MessageContainer.Alpha = 0f;
        }
        if (MessageLabel is not null)
        {
            MessageLabel.Text = message;
        }
        ActiveMessageDisplayTime = 0f;
        ActiveMessageFadeTime = timeUntilFade;
        FadeInOutTime = timeOfFadeInOut;
        IsMessageVisible = true;
        ShowIcon(message);
        Log.Info("Message: " + message);
    }

    public void ShowNextQueuedMessage()
    {
        if (MessageQueue.Count == 0)
        {
            return;
        }
        var next = MessageQueue[0];
        MessageQueue.RemoveAt(0);
        // IsMessageVisible must be false by now; since the call does not force, the entry just
        // removed would otherwise go back to the end of the queue.
        ShowMessage(next.Message, next.TimeUntilFade, next.TimeOfFadeInOut, false);
    }

    protected override void Awake()
    {
        InstanceSlot.Claim(this);
        if (MessageContainer is not null)
        {
            MessageContainer.Alpha = 0f;
        }
        if (MessageLabel is not null)
        {
            MessageLabel.Text = "";
        }
    }

    protected override void Update()
    {
        if (ScreenManager.Instance?.IsIngame() != true)
        {
            return;
        }
        // With the default 5 and 1 the end is at 6 seconds: the text fades in until 1, stays until
        // 5 and fades out until 6. Past the end, or before any message was shown, there is nothing
        // to do.
        var end = ActiveMessageFadeTime + FadeInOutTime;
        if (ActiveMessageDisplayTime >= end)
        {
            return;
        }
        var dt = Time.DeltaTime;
        ActiveMessageDisplayTime += dt;
        var container = MessageContainer;
        if (container is not null)
        {
            // The fade-out is tested first, so it wins when the two periods overlap. Each step is
            // the frame's share of the fade: 0.02 seconds of a 1 second fade changes the alpha by
            // 0.02.
            if (ActiveMessageDisplayTime >= ActiveMessageFadeTime && container.Alpha > 0f)
            {
                container.Alpha -= dt / FadeInOutTime;
            }
            else if (ActiveMessageDisplayTime <= FadeInOutTime && container.Alpha < 1f)
            {
                container.Alpha += dt / FadeInOutTime;
            }
        }
        if (ActiveMessageDisplayTime >= end)
        {
            // Cleared before asking for the next message, which then starts in this same frame;
            // with an empty queue the strip simply stays idle.
            IsMessageVisible = false;
            ShowNextQueuedMessage();
        }
    }

    protected override void OnDestroy() => InstanceSlot.Release(this);

    /// <summary>
    /// The wording decides the icon, so rephrasing a message can change or lose it. Matching is
    /// case-sensitive and the first hit wins: "tached" catches both "attached" and "detached", and
    /// such a text triggers no advert even if it also contains "Failed".
    /// </summary>
    private void ShowIcon(string message)
    {
        string? icon = null;
        if (message.Contains("tached", StringComparison.Ordinal))
        {
            icon = "TrailerUnlink";
        }
        else if (message.Contains("Completed", StringComparison.Ordinal))
        {
            TriggerAdvert();
            icon = "checkmark";
        }
        else if (message.Contains("Failed", StringComparison.Ordinal))
        {
            TriggerAdvert();
            icon = "cross";
        }
        // Tested only after the wording, so completed and failed messages trigger the advert even
        // with no icon sprite assigned.
        if (messageIcon is null)
        {
            return;
        }
        // A message without a matching word hides the icon, so the previous message's picture does
        // not linger.
        messageIcon.SceneObject.SetActive(icon is not null);
        if (icon is not null)
        {
            messageIcon.SpriteName = icon;
        }
    }

    private void TriggerAdvert()
    {
        Log.Info("ShowADOnPlay");
        ZvADManager.ShowADOnPlay();
    }
}
