using System.Globalization;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Data;

/// <summary>One save slot in the list: its picture, its date, what it holds, and the load and delete buttons.</summary>
public class SceneLoadCard : Component
{
    public const string NoImageMessage = "no image found";
    public const string DatePattern = "yyyy/MM/dd";

    public Text date;
    public RawImage image;
    public Button delete;
    public Button load;
    /// <summary>Writes the slot as a layout file to share.</summary>
    public Button export;
    /// <summary>How many pieces and trains the slot holds.</summary>
    public Text contents;
    /// <summary>Shown in the picture's place when the slot has none.</summary>
    public GameObject noPicture;

    /// <summary>Says on the card where its layout file went.</summary>
    public void ShowExported(string where)
    {
        if (contents == null) return;
        contents.Content = where;
        contents.BestFit = true;
        contents.MinSize = 14f;
        contents.MaxSize = 26f;
    }

    public void Set(CalmSceneData data)
    {
        // The slashes of the pattern are the current culture's date separator.
        if (date != null) date.Content = data.dateTime.ToString(DatePattern, CultureInfo.CurrentCulture);
        if (contents != null) contents.Content = Describe(data);

        Texture2D picture = null;
        try
        {
            picture = SlotPictures.Load(data.imagePath);
        }
        catch (Exception)
        {
            // No path, a missing file or a damaged one: the card still loads and deletes.
            Log.Info(NoImageMessage);
        }
        if (image != null)
        {
            image.Texture = picture;
            image.Color = picture != null ? Color.White : Color.Hex("#E8D2B8");
        }
        noPicture?.SetActive(picture == null);
    }

    /// <summary>"12 pieces · 2 trains", with the singular for one.</summary>
    public static string Describe(CalmSceneData data)
    {
        int pieces = data.railsData?.Count ?? 0, trains = data.trainsData?.Count ?? 0;
        return Count(pieces, "piece", "pieces") + " · " + Count(trains, "train", "trains");
    }

    private static string Count(int n, string one, string many) =>
        n.ToString(CultureInfo.CurrentCulture) + " " + (n == 1 ? one : many);
}
