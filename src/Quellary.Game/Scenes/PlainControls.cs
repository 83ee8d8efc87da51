using System.Numerics;
using Quellary.Engine.Rendering;
using Quellary.Engine.Scene;
using Quellary.Engine.UI;
using Quellary.Game.Content;

namespace Quellary.Game.Scenes;

/// <summary>Builds the plain controls of the front layer and the settings screen: images, texts, buttons, toggles and sliders.</summary>
internal sealed class PlainControls
{
    // Opaque: a bar's fill is drawn at the alpha of its track.
    public static readonly Color Track = new(0.24f, 0.28f, 0.36f);
    public static readonly Color Fill = new(1f, 0.75f, 0.15f);
    public static readonly Color TrackHighlight = new(0.5f, 0.58f, 0.74f);

    private readonly Scene _scene;

    public PlainControls(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>A canvas: a UI root of its own at a sorting order, worked by keys and pads as well as the pointer.</summary>
    public SceneObject Canvas(string name, int sortingOrder)
    {
        var canvas = Group(name, null, Vector2.Zero);
        canvas.AddComponent<UiRoot>(r => r.SortingOrder = sortingOrder);
        canvas.AddComponent<ControlNavigator>(n => n.HighlightColor = Flow.ScreenOptionHighlightHandler.TextureHighlight);
        return canvas;
    }

    public SceneObject Group(string name, Transform? parent, Vector2 position)
    {
        var group = _scene.CreateObject(name, parent);
        group.Layer = GameLayers.UI;
        group.Transform.LocalPosition = new Vector3(position, 0f);
        return group;
    }

    /// <summary>A full-screen panel that takes every press its own controls do not; it starts hidden.</summary>
    public SceneObject ModalPanel(string name, Transform parent, Color backdrop)
    {
        var panel = Group(name, parent, Vector2.Zero);
        panel.SetActive(false);
        var image = panel.AddComponent<Image>();
        image.Width = UiRoot.ReferenceSize.X;
        image.Height = UiRoot.ReferenceSize.Y;
        image.Color = backdrop;
        panel.AddComponent<CanvasFill>();
        panel.AddComponent<Button>(b =>
        {
            b.UseTints = false;
            b.IsNavigable = false;
        });
        return panel;
    }

    public Image Image(string name, Transform parent, Vector2 position, Vector2 size, Color colour, float roundness = 0f, string? sprite = null)
    {
        var image = Group(name, parent, position).AddComponent<Image>();
        image.Width = size.X;
        image.Height = size.Y;
        image.Color = colour;
        image.Roundness = roundness;
        image.SpriteName = sprite;
        return image;
    }

    public PlainText Text(string name, Transform parent, Vector2 position, string text, float size = 28f, float width = 900f,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = Group(name, parent, position).AddComponent<PlainText>();
        label.Width = width;
        label.Height = size * 1.4f;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    /// <summary>A rounded button with a caption (the text under it).</summary>
    public Button Button(string name, Transform parent, Vector2 position, Vector2 size, string caption, Color colour, float fontSize = 30f)
    {
        var sceneObject = Image(name, parent, position, size, colour, 0.4f).SceneObject;
        var button = sceneObject.AddComponent<Button>();
        Text(name + "Caption", sceneObject.Transform, Vector2.Zero, caption, fontSize, size.X - 16f);
        return button;
    }

    /// <summary>A check box with its label to the right; the check mark shows while it is on.</summary>
    public Toggle Toggle(string name, Transform parent, Vector2 position, string caption, float width = 360f)
    {
        var box = Image(name, parent, position, new Vector2(48f, 48f), new Color(0.2f, 0.26f, 0.36f), 0.3f);
        box.SceneObject.AddComponent<Button>();
        var check = Image(name + "Check", box.Transform, Vector2.Zero, new Vector2(36f, 36f), Fill, sprite: "checkmark");
        var toggle = box.SceneObject.AddComponent<Toggle>(t => t.Indicator = check);
        Text(name + "Label", box.Transform, new Vector2(40f + width / 2f, 0f), caption, 28f, width, TextAlignment.Left);
        return toggle;
    }

    /// <summary>A horizontal slider of whole steps from 0 to <paramref name="maxValue"/>.</summary>
    public Slider Slider(string name, Transform parent, Vector2 position, float width, int maxValue)
    {
        var group = Group(name, parent, position);
        // A tinting button of its own, so a highlighted slider shows it with a lighter track.
        group.AddComponent<Button>(b => b.HoverColor = TrackHighlight);
        var slider = group.AddComponent<Slider>();
        slider.Width = width;
        slider.Height = 26f;
        slider.Color = Track;
        slider.FillColor = Fill;
        slider.MaxValue = maxValue;
        slider.Steps = maxValue + 1;
        return slider;
    }
}
