using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Game.Input;

namespace Quellary.Game.Flow;

/// <summary>Lets a gamepad or the keyboard move through a screen's buttons and press them.</summary>
/// <remarks>
/// One handler per screen and one on the popup; only the one whose scope is on top acts: the popup's while it is
/// shown, a screen's while the popup is hidden and its screen tops the stack. Entries whose object is hidden (the
/// popup's yes/no or OK set) are passed over, so the selection always sits on something the player can see.
/// </remarks>
public sealed class ScreenOptionHighlightHandler : Component
{
    public static readonly Color SpriteHighlight = new(0.53f, 0.25f, 0f, 0.59f);
    public static readonly Color TextureHighlight = new(0.89f, 0.6f, 0.24f, 1f);

    private int _selectedID = -1;
    private bool _isSetup;

    public List<ScreenButtons> Buttons { get; } = [];

    public int StartingSelection { get; set; }

    public bool IsPopupMessage { get; set; }

    public ScreenManager.ScreenType ScreenType { get; set; }

    /// <summary>The highlighted entry, or −1.</summary>
    public int SelectedID => _selectedID;

    public bool IsSetup => _isSetup;

    /// <summary>Repaints every entry: the selected one in its highlight colour, the others in their own.</summary>
    public void ChangeSelection()
    {
        if (GameManager.Instance is { IsAndroidTVBuild: true } && _selectedID >= 0 && !SkipUnloadedTextures())
        {
            return;
        }
        for (var i = 0; i < Buttons.Count; i++)
        {
            var entry = Buttons[i];
            if (entry.Painted is not { } widget)
            {
                continue;
            }
            var colour = i != _selectedID ? entry.DefaultColor : entry.ButtonSprite is not null ? SpriteHighlight : TextureHighlight;
            Paint(widget, colour);
        }
        _isSetup = true;
    }

    protected override void Awake()
    {
        foreach (var entry in Buttons)
        {
            if (entry.Painted is { } widget)
            {
                entry.DefaultColor = widget.Color;
            }
        }
    }

    protected override void OnEnable()
    {
        _isSetup = false;
        _selectedID = StartingSelection;
        if (InputManager.Instance is { IsControllerAvailable: true })
        {
            ChangeSelection();
        }
        else
        {
            _selectedID = -1;
            ChangeSelection();
            _isSetup = false;
        }
    }

    protected override void Update()
    {
        if (!IsInScope() || InputManager.Instance is not { } input)
        {
            return;
        }
        if (!input.IsControllerActive)
        {
            if (_isSetup)
            {
                _selectedID = -1;
                ChangeSelection();
            }
            _isSetup = false;
            return;
        }
        if (!_isSetup)
        {
            _selectedID = StartingSelection;
            ChangeSelection();
        }
        if (!IsSelectable(_selectedID))
        {
            Move(1);
        }
        if (_selectedID >= 0 && _selectedID < Buttons.Count && Buttons[_selectedID].IsTurnSensitivity)
        {
            var turn = input.GetHorizontalTurn(InputManager.MovementType.Both);
            if (MathF.Abs(turn) > 1e-5f)
            {
                SensitivityBarHandler.Instance?.UpdateProgressBar(turn);
                return;
            }
        }
        var navigation = input.GetMenuNavigation();
        var confirm = input.GetMenuConfirm();
        if (navigation > 0f)
        {
            Move(1);
        }
        else if (navigation < 0f)
        {
            Move(-1);
        }
        else if (confirm && _selectedID >= 0 && _selectedID < Buttons.Count)
        {
            Buttons[_selectedID].ButtonEvent?.OnControllerSelect();
        }
    }

    private bool IsInScope()
    {
        var popup = MessagePopupManager.Instance;
        var popupShown = popup is { IsShown: true };
        if (IsPopupMessage)
        {
            return popupShown && ScreenManager.Instance?.IsCoveredByOverlay() != true;
        }
        return !popupShown && ScreenManager.Instance is { } screens && screens.IsScreenTopmost(ScreenType) && !screens.IsCoveredByOverlay();
    }

    /// <summary>Steps the selection over hidden entries, wrapping at both ends.</summary>
    private void Move(int step)
    {
        var count = Buttons.Count;
        if (count == 0)
        {
            return;
        }
        var next = _selectedID;
        for (var tries = 0; tries < count; tries++)
        {
            next = ((next + step) % count + count) % count;
            if (IsSelectable(next))
            {
                break;
            }
        }
        _selectedID = next;
        ChangeSelection();
    }

    private bool IsSelectable(int index)
    {
        if (index < 0 || index >= Buttons.Count)
        {
            return false;
        }
        var entry = Buttons[index];
        var sceneObject = entry.ButtonEvent?.SceneObject ?? entry.Painted?.SceneObject;
        return sceneObject is null || sceneObject.ActiveInHierarchy;
    }

    /// <summary>TV builds pass over texture entries whose picture has not loaded; false when nothing is left.</summary>
    private bool SkipUnloadedTextures()
    {
        for (var i = 0; i < Buttons.Count; i++)
        {
            var entry = Buttons[i];
            if (i != _selectedID || entry.ButtonSprite is not null || entry.IASTexture is not { } texture || texture.Enabled)
            {
                continue;
            }
            var next = _selectedID + 1 >= Buttons.Count ? 0 : _selectedID + 1;
            if (next == _selectedID)
            {
                _selectedID = -1;
                ChangeSelection();
                _isSetup = false;
                return false;
            }
            _selectedID = next;
        }
        return true;
    }

    private static void Paint(Engine.UI.Widget widget, Color colour)
    {
        widget.Color = colour;
        // The button's own tints start from its normal colour, so that follows the highlight.
        if (widget.GetComponent<Engine.UI.Button>() is { } button)
        {
            button.Normal = colour;
        }
    }
}
