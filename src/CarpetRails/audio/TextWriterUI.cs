using System.Collections;
using CarpetRails.Engine;
using CarpetRails.Engine.UI;

namespace CarpetRails.Audio;

/// <summary>Types a story text into its label one character at a time.</summary>
public class TextWriterUI : Component
{
    public const float CharacterSeconds = 0.08f;

    public Text txt;
    public string story;
    public bool cancelWriting;
    public bool writing;
    /// <summary>The pause before typing starts.</summary>
    public float writingSpeed = 0.5f;

    protected override void Start()
    {
        txt ??= GetComponent<Text>();
    }

    /// <summary>Types <see cref="story"/> from the start; a typing still running stops at its next character.</summary>
    public void CallPlayText()
    {
        cancelWriting = true;
        txt ??= GetComponent<Text>();
        if (txt != null) txt.Content = "";
        // A typing still in its first pause would otherwise wake up and type the new text a second time.
        StopCoroutine(nameof(PlayText));
        writing = false;
        StartCoroutine(nameof(PlayText));
    }

    private IEnumerator PlayText()
    {
        yield return new WaitForSeconds(writingSpeed);
        cancelWriting = false;
        writing = true;
        string text = story ?? "";
        foreach (char c in text)
        {
            if (cancelWriting)
            {
                cancelWriting = false;
                break;
            }
            if (txt != null) txt.Content += c;
            if (c != ' ') yield return new WaitForSeconds(CharacterSeconds);
        }
        writing = false;
    }
}
