/*
 * Registers one scene for each economy panel, so that a panel can be opened by itself. Register
 * walks a table of names and build actions and hands the world a delegate for each row. All those
 * delegates go through the same Build method, which lays out the singletons, event system, canvas,
 * leaf balance and card, then lets the row's action fill the card's body.
 */
using System.Numerics;
using CarpetRails.Content;
using CarpetRails.Data;
using CarpetRails.Economy;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;
using CarpetRails.Scenes;

namespace CarpetRails.Showcases;

/// <summary>
/// The economy's panels one at a time on a plain card, with the game's singletons behind them:
/// "economy-store", "economy-inventory", "economy-carpets" and "economy-video".
/// </summary>
public static class EconomyShowcase
{
    public const string Prefix = "economy-";
    public const int FirstIndex = 190;

    /// <summary>
    /// A row's position fixes its scene index: "carpets" is row 2 and gets 190 + 2 = 192, so a row
    /// inserted before it renumbers it. StoreItems.Create sits inside the lambda and so runs at
    /// each build of the store.
    /// </summary>
    private static readonly (string name, Action<RectTransform> build)[] Panels =
    {
        ("store", body => StorePanel.Build(body, StoreItems.Create())),
        ("inventory", body => InventoryPanel.Build(body)),
        ("carpets", body => PlaygroundChooserPanel.Build(body)),
        ("video", body => VideoPanel.Build(body)),
    };

    public static void Register(World world)
    {
        for (int i = 0; i < Panels.Length; i++)
        {
            var (name, build) = Panels[i];
            world.Scenes.Register(FirstIndex + i, Prefix + name, () => Build(build));
        }
    }

    private static void Build(Action<RectTransform> build)
    {
        EntranceScene.CreatePersistentSingletons();
        UiFactory.EventSystem();
        Canvas canvas = UiFactory.Canvas("Economy Canvas");
        Image backdrop = UiFactory.Element("Backdrop", canvas.RectTransform).AddComponent<Image>();
        backdrop.Rect().Stretch();
        backdrop.Color = Color.Hex("#FBEBD3");
        EntranceUI menu = canvas.GameObject.AddComponent<EntranceUI>();
        menu.leaf = UiFactory.Label(canvas.RectTransform, "0", null, TextAnchor.MiddleLeft, 44f, "Leaf Balance");
        menu.leaf.Rect().Place(new Vector2(0f, 1f), new Vector2(140f, -40f), new Vector2(240f, 60f));
        menu.leaf.Color = Color.Hex("#3E8E5A");
        Image card = UiFactory.Panel(canvas.RectTransform, null, "Panel Card");
        card.Rect().Stretch(30f, 30f, 30f, 120f);
        RectTransform body = UiFactory.Element("Body", card.Rect()).Rect().Stretch(20f, 20f, 20f, 20f);
        build(body);
    }
}
