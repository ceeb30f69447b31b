using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>A number on a text that shows <see cref="max"/> at once or counts to it from <see cref="min"/> in <see cref="change_speed"/> steps.</summary>
public sealed class NumberActUI : Behaviour
{
    public const float StepSeconds = 0.1f;

    public int max;
    public int min;
    public int result;
    public int change_speed = 5;
    public string ftag = "";
    public string btag = "";
    public bool isChange;

    private Text? Label => GetComponent<Text>();

    protected override void Start() => updateTxt();

    /// <summary>Shows <see cref="ftag"/> + <see cref="max"/> + <see cref="btag"/> at once.</summary>
    public void updateTxt() => Show(max);

    /// <summary>Counts from <see cref="min"/> to <see cref="max"/>; ignored while a count runs (that count still ends on the newest max).</summary>
    public void updateChange()
    {
        if (isChange) return;
        if (!IsActiveAndEnabled)
        {
            // hidden: no count can run, so the value shows at once
            updateTxt();
            return;
        }
        isChange = true;
        StartSequence(Count());
    }

    private IEnumerator Count()
    {
        int steps = Math.Max(0, change_speed);
        int delta = steps == 0 ? 0 : (max - min) / steps;
        result = min;
        for (int i = 0; i < steps; i++)
        {
            result += delta;
            Show(result);
            yield return new WaitSeconds(StepSeconds);
        }
        Show(max);
        isChange = false;
    }

    protected override void OnDisable()
    {
        // a count cut short by hiding still ends on the exact value
        if (!isChange) return;
        isChange = false;
        Show(max);
    }

    private void Show(int value)
    {
        var label = Label;
        if (label != null) label.Content = ftag + value + btag;
    }
}
