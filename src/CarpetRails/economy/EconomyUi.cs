using System.Numerics;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Economy;

/// <summary>Small pieces the economy panels share: a scrolling grid of cards and a pop-up card over a panel.</summary>
internal static class EconomyUi
{
    public static readonly Color Ink = Color.Hex("#5B3A29");
    public static readonly Color Warning = Color.Hex("#C0392B");

    /// <summary>A vertical scroll view filling a rectangle, whose content lays its children out in a grid that grows downwards.</summary>
    public static RectTransform Grid(RectTransform parent, Vector2 cell, float top, string name)
    {
        ScrollRect scroll = UiFactory.ScrollView(parent, horizontal: false, vertical: true, name: name);
        scroll.Rect().Stretch(0f, 0f, 0f, top);
        scroll.GetComponent<Image>().Color = new Color(1f, 1f, 1f, 0.35f);
        RectTransform content = scroll.Content;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(22f, 22f);
        grid.Padding = new RectOffset(16, 16, 16, 16);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return content;
    }

    /// <summary>A dimmed cover over a panel with a card in the middle: a title, a message and an OK button that hides it again.</summary>
    public static (GameObject cover, Text title, Text message, Button ok) PopUp(RectTransform parent, UiStyle style, string name, string titleText)
    {
        Image cover = UiFactory.Element(name, parent).AddComponent<Image>();
        cover.Rect().Stretch();
        cover.Color = new Color(0.2f, 0.12f, 0.06f, 0.45f);
        Image card = UiFactory.Panel(cover.Rect(), style, name + " Card");
        card.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 360f));
        Text title = UiFactory.Label(card.Rect(), titleText, style, TextAnchor.MiddleCenter, 52f, "Title");
        title.Rect().Anchor(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(-40f, 70f));
        title.Color = Color.Hex("#3E8E5A");
        Text message = UiFactory.Label(card.Rect(), "", style, TextAnchor.MiddleCenter, 34f, "Message");
        message.Rect().Anchor(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(-60f, 120f));
        message.Color = Ink;
        Button ok = UiFactory.Button(card.Rect(), "OK", style, name + " OK Button");
        ok.Rect().Anchor(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(240f, 80f));
        ok.GetComponentInChildren<Text>().FontSize = 38f;
        ok.OnClick.AddListener(() => cover.GameObject.SetActive(false));
        cover.GameObject.SetActive(false);
        return (cover.GameObject, title, message, ok);
    }
}
