using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>One line of a conversation.</summary>
public sealed class DialogueVo
{
    public int ID { get; set; }
    public int Order { get; set; }
    /// <summary>Name of the speaker's child object in the window.</summary>
    public string? Char { get; set; }
    /// <summary>Speaker name shown.</summary>
    public string? Name { get; set; }
    public string? Txt { get; set; }
}

/// <summary>Shows a conversation line by line; a click anywhere on the window shows the next line.</summary>
public class DialogueUI : Behaviour
{
    public int currOrder = 1;
    public List<DialogueVo>? currArr;
    public DialogueChar? preChar;
    /// <summary>The window's speakers by the child names the lines give (<see cref="DialogueVo.Char"/>), set by its template.</summary>
    public readonly Dictionary<string, DialogueChar> speakers = new();

    private ItemClickListener? listener;

    protected override void Start()
    {
        listener = ItemClickListener.Get(SceneObject);
        listener.onClick = changeDialogueHandler;
    }

    public void initCurrData(List<DialogueVo>? lines)
    {
        currArr = lines ?? new List<DialogueVo>();
        ShowLine(currOrder);
    }

    public void changeDialogueHandler(SceneObject obj)
    {
        currOrder += 1;
        ShowLine(currOrder);
    }

    private void ShowLine(int order)
    {
        var line = currArr?.FirstOrDefault(l => l.Order == order);
        if (line == null)
        {
            closePanel();
            return;
        }
        preChar?.hideBubble();
        if (!speakers.TryGetValue(line.Char ?? "", out var ch))
        {
            Debuger.LogWarning("dialogue speaker missing: " + line.Char);
            return;
        }
        ch.SceneObject.SetActive(true);
        ch.init(line);
        preChar = ch;
    }

    public void closePanel()
    {
        if (listener != null) listener.onClick = null;
        GameControl.Instance.isShowSet = false;
        currArr = null;
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Hides every speaker of the window.</summary>
    public void clearAllChar()
    {
        foreach (var ch in GetComponentsInChildren<DialogueChar>(true)) ch.SceneObject.SetActive(false);
    }
}

/// <summary>One speaker of a conversation: portrait, name, speech bubble and a blinking continue mark.</summary>
public class DialogueChar : Behaviour
{
    public const float DimAlpha = 0.39215687f;

    public Image? charImg;
    public Text? talkTxt;
    public Text? nmTxt;
    public SceneObject? arrow;
    public SceneObject? bubble;

    protected override void Start() => StartSequence(Blink());

    private IEnumerator Blink()
    {
        while (true)
        {
            yield return new WaitSeconds(0.3f);
            if (arrow == null) continue;
            arrow.SetActive(bubble != null && bubble.ActiveSelf && !arrow.ActiveSelf);
        }
    }

    public void init(DialogueVo line)
    {
        bubble?.SetActive(true);
        talkTxt?.SceneObject.SetActive(true);
        if (charImg != null) charImg.Color = Color.White;
        if (talkTxt != null) talkTxt.Content = line.Txt ?? "";
        if (nmTxt != null) nmTxt.Content = line.Name ?? "";
    }

    public void hideBubble()
    {
        if (charImg != null) charImg.Color = Color.White.WithAlpha(DimAlpha);
        bubble?.SetActive(false);
        talkTxt?.SceneObject.SetActive(false);
    }
}
