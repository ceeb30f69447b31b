using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The 20-step level strip: markers before the current level show "passed", the current one "now" and pulses (holding
/// still while a window or page covers it).
/// </summary>
public sealed class StageLevelBar : Behaviour
{
    public const int Markers = 20;

    public SceneObject? cont;
    public SceneObject? currLevel;
    /// <summary>Each marker's "passed" and "now" faces, first marker first; set by the template.</summary>
    public readonly SceneObject?[] passed = new SceneObject?[Markers], now = new SceneObject?[Markers];

    private Sequence? pulse;

    protected override void OnEnable() => Render();

    protected override void Start() => Render();

    private void Render()
    {
        var player = DataControl.Instance.playerVo;
        if (player == null || cont == null) return;
        for (int i = 0; i < Markers; i++)
        {
            now[i]?.SetActive(false);
            passed[i]?.SetActive(false);
        }
        int k = player.currLevel % Markers;
        int n = k == 0 ? Markers : k;
        for (int i = 1; i < n; i++) passed[i - 1]?.SetActive(true);
        if (currLevel != null && !currLevel.IsDestroyed) Tween.StopAll(currLevel);
        currLevel = now[n - 1];
        currLevel?.SetActive(true);
        StopSequence(pulse);
        if (currLevel != null) pulse = StartSequence(Pulse(currLevel));
    }

    private IEnumerator Pulse(SceneObject marker)
    {
        yield return new WaitSeconds(0.1f);
        while (SceneObject.ActiveInHierarchy && !marker.IsDestroyed)
        {
            if (UiRenderer.IsCovered(marker))
            {
                yield return new WaitSeconds(1.2f);
                continue;
            }
            Tween.Scale(marker, new Vector3(0.7f, 0.7f, 1), 0.6f);
            yield return new WaitSeconds(0.6f);
            Tween.Scale(marker, new Vector3(0.5f, 0.5f, 1), 0.6f);
            yield return new WaitSeconds(0.6f);
        }
    }

    protected override void OnDestroy()
    {
        if (currLevel != null && !currLevel.IsDestroyed) Tween.StopAll(currLevel);
    }
}
