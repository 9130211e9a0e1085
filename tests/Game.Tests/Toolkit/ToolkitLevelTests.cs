/*
 * Turns short swipe notes into timed pointer events and plays one level per case until the machine
 * leaves menu and play, or the clock reaches 14. The notes give distances, which become times
 * through the run's start and a constant speed, so they hold only while the player moves at that
 * speed.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Storage;
using Quorvel.StateMachine;

namespace Game.Tests.Toolkit;

/// <summary>Every level of the toolkit build played to its finish with swipes timed by where the player is.</summary>
public sealed class ToolkitLevelTests : IDisposable
{
    const double RunStarts = 1.1;   // the play button's release
    const double Speed = 6.0;       // the forward mover's units per second
    ToolkitRun? run;

    public void Dispose() => run?.Dispose();

    public static TheoryData<string, string> Levels => new()
    {
        // level, swipes as direction and the distance run when the finger lifts
        { "intro01", "L2.4 R15" },
        { "intro02", "R2.4 L14 L25" },
        { "mix01", "R3 L22 R31.5 L40" },
        { "mix02", "L16 R24.5 R27.5" },
        { "mix03", "R5 L20" },
    };

    static IEnumerable<PointerEvent> Script(string swipes)
    {
        yield return new PointerEvent(1.0, PointerAction.Down, 0.5f, 0.3f);
        yield return new PointerEvent(RunStarts, PointerAction.Up, 0.5f, 0.3f);
        // `L2.4` lifts at 1.1 + 2.4 / 6 = 1.5, after going down at 1.4. Since a swipe lasts 0.1 s,
        // or 0.6 units, distances must rise by more than that to keep the events in order.
        foreach (var s in swipes.Split(' '))
        {
            double up = RunStarts + double.Parse(s[1..], CultureInfo.InvariantCulture) / Speed;
            float from = 0.5f, to = s[0] == 'L' ? 0.2f : 0.8f;
            yield return new PointerEvent(up - 0.1, PointerAction.Down, from, 0.5f);
            yield return new PointerEvent(up - 0.05, PointerAction.Move, (from + to) / 2, 0.5f);
            yield return new PointerEvent(up, PointerAction.Up, to, 0.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_can_be_won(string level, string swipes)
    {
        // The batch is replaced by one holding just this level, so it is the first one served.
        run = new ToolkitRun("content/toolkit", f => f.Set("assets/batches/intro.yaml",
            $"type: LevelBatches\nfields:\n  levels: [{{template: levels/{level}}}]\n"));
        run.Launch(script: Script(swipes));
        var machine = ToolkitRun.Find<StateMachine>("StateMachine");
        string State() => Fields.Get<StateClass>(machine, "CurrentState").StateName;
        while (run.Platform.Now < 14 && State() is "menu" or "play") run.Host.Frame();
        var player = Engine.Scenes.SceneObject.Find("Player")!.Transform.Position;
        // A loss ends the loop too, so the message tells where the player was stopped.
        Assert.True(State() == "win", $"{level}: {State()} at {player}");
        Assert.Equal(1, SettingsStore.GetInt("currentLevel"));
    }
}
