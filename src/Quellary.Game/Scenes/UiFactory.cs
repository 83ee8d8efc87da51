using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Content;
using Quellary.Game.Flow;

namespace Quellary.Game.Scenes;

/// <summary>Builds the widgets of the screens: panels, labels, icons and buttons wired to their actions.</summary>
internal sealed class UiFactory
{
    public static readonly Color ButtonColour = Color.FromBytes(0x2F, 0x6F, 0xD8);
    public static readonly Color DangerColour = Color.FromBytes(0xC8, 0x3A, 0x2E);
    public static readonly Color PanelColour = new(0.05f, 0.07f, 0.11f, 0.86f);
    public static readonly Color CardColour = new(0.12f, 0.16f, 0.24f, 0.95f);
    public static readonly Color TextColour = Color.White;
    public static readonly Color MutedText = new(0.78f, 0.82f, 0.9f);

    private readonly Scene _scene;

    public UiFactory(Scene scene)
    {
        _scene = scene;
    }

    public SceneObject Group(string name, Transform? parent, Vector2 position = default)
    {
        var group = _scene.CreateObject(name, parent);
        group.Layer = GameLayers.UI;
        group.Transform.LocalPosition = new Vector3(position, 0f);
        return group;
    }

    // Widgets draw in hierarchy order: later screens, the popup and a button's caption land on top.

    /// <summary>
    /// A panel with a background drawn by a leaf child, so a see-through background does not fade the panel's contents.
    /// </summary>
    public Panel Panel(string name, Transform parent, Vector2 position, Vector2 size, Color colour, float roundness = 0.12f)
    {
        var panel = Group(name, parent, position).AddComponent<Panel>();
        panel.Width = size.X;
        panel.Height = size.Y;
        if (colour.A > 0f)
        {
            var background = Group(name + "Background", panel.Transform).AddComponent<Panel>(p => p.DrawBackground = true);
            background.Width = size.X;
            background.Height = size.Y;
            background.Color = colour;
            background.Roundness = roundness;
        }
        return panel;
    }

    /// <summary>A panel over the whole window, whatever its shape; the backdrop may be see-through.</summary>
    public Panel FullScreenPanel(string name, Transform parent, Color backdrop)
    {
        var panel = Panel(name, parent, Vector2.Zero, UiRoot.ReferenceSize, backdrop, roundness: 0f);
        panel.SceneObject.AddComponent<CanvasFill>();
        foreach (var child in panel.Transform.Children)
        {
            child.SceneObject.AddComponent<CanvasFill>();
        }
        return panel;
    }

    /// <summary>A full-screen screen root with an optional square backdrop; screens start hidden.</summary>
    public SceneObject Screen(string name, Transform uiRoot, Color backdrop)
    {
        var panel = FullScreenPanel(name, uiRoot, backdrop);
        BlockPointer(panel);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Makes a full-screen panel take the presses its own buttons do not, so an overlay is modal:
    /// nothing under the back-screen, the popup or the truck choice can be pressed through it.
    /// </summary>
    public static void BlockPointer(Panel panel) =>
        panel.SceneObject.AddComponent<Engine.UI.Button>(b =>
        {
            b.UseTints = false;
            b.IsNavigable = false;
        });

    /// <summary>A bar that draws its own track and fill; a scroll bar can be dragged.</summary>
    public T Bar<T>(string name, Transform parent, Vector2 position, Vector2 size, Color track, Color fill)
        where T : ProgressBar, new()
    {
        var bar = Group(name, parent, position).AddComponent<T>();
        bar.Width = size.X;
        bar.Height = size.Y;
        bar.Color = track;
        bar.FillColor = fill;
        return bar;
    }

    public Label Label(string name, Transform parent, Vector2 position, string text, float size = 28f,
        TextAlignment alignment = TextAlignment.Center, float width = 900f)
    {
        var label = Group(name, parent, position).AddComponent<Label>();
        label.Width = width;
        label.Height = size * 1.4f;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = TextColour;
        label.Text = text;
        return label;
    }

    public Sprite Icon(string name, Transform parent, Vector2 position, string spriteName, float size, Color colour)
    {
        var sprite = Group(name, parent, position).AddComponent<Sprite>();
        sprite.SpriteName = spriteName;
        sprite.Width = size;
        sprite.Height = size;
        sprite.Color = colour;
        return sprite;
    }

    /// <summary>A rounded button with a caption that runs <paramref name="action"/> when clicked.</summary>
    public ButtonHandler Button(string name, Transform parent, Vector2 position, Vector2 size, string caption,
        ButtonHandler.ButtonType action, Color? colour = null, float fontSize = 28f, string? icon = null,
        ButtonHandler.EventType eventType = ButtonHandler.EventType.OnClick)
    {
        var sprite = Group(name, parent, position).AddComponent<Sprite>();
        sprite.SpriteName = "button";
        sprite.Width = size.X;
        sprite.Height = size.Y;
        sprite.Color = colour ?? ButtonColour;
        var sceneObject = sprite.SceneObject;
        sceneObject.AddComponent<Engine.UI.Button>();
        var handler = sceneObject.AddComponent<ButtonHandler>(h =>
        {
            h.ButtonActionType = action;
            h.ButtonEventType = eventType;
        });
        var captionX = 0f;
        if (icon is not null)
        {
            var iconSize = MathF.Min(size.Y * 0.6f, 44f);
            Icon(name + "Icon", sceneObject.Transform, new Vector2(-size.X / 2f + iconSize * 0.9f, 0f), icon, iconSize, TextColour);
            captionX = iconSize * 0.45f;
        }
        if (caption.Length > 0)
        {
            Label(name + "Caption", sceneObject.Transform, new Vector2(captionX, 0f), caption, fontSize, TextAlignment.Center, size.X - 16f);
        }
        return handler;
    }
}
