using Braidly.Game;

namespace Braidly.Desktop.Sessions;

/// <summary>Notes every state the level flow enters, with the frame it was entered in; the flow is looked for once a frame.</summary>
public sealed class FlowWatch
{
    private LevelFlow? watched;

    public readonly List<(int Frame, string State)> States = new();

    /// <summary>The frame now running, stamped on the states entered in it.</summary>
    public int Frame { get; set; }

    /// <summary>Raised for each state noted.</summary>
    public event Action<int, string>? Noted;

    /// <summary>Starts following the game's flow as soon as there is one (its first state is noted then).</summary>
    public void Look()
    {
        var flow = LevelFlow.Current;
        if (flow == null || flow == watched) return;
        if (watched != null) watched.Changed -= OnChanged;
        watched = flow;
        flow.Changed += OnChanged;
        Note(flow.State.ToString());
    }

    private void OnChanged(FlowState from, FlowState to, string why) => Note(to.ToString());

    private void Note(string state)
    {
        States.Add((Frame, state));
        Noted?.Invoke(Frame, state);
    }
}
