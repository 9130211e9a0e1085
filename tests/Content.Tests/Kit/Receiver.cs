/*
 * Gives event entries methods to call and logs the calls as text in calls, in the order they ran.
 * The logged text names the parameter type where overloads compete, so DoEvent(int 3) and
 * DoEvent(float 3) stay apart. Tests compare these strings exactly, so a changed format breaks
 * them. Spin and Two log nothing.
 */
using System.Numerics;
using Engine.Math;
using Engine.Physics;
using Engine.Scenes;

namespace Content.Tests.Kit;

/// <summary>Records which operation ran with what: overloads must be told apart by declared type.</summary>
public sealed class Receiver : Component
{
    [RuntimeOnly] public List<string> calls = new();

    public void DoEvent() => calls.Add("DoEvent()");
    public void DoEvent(int i) => calls.Add($"DoEvent(int {i})");
    public void DoEvent(float f) => calls.Add($"DoEvent(float {f})");
    public void Say(string s) => calls.Add($"Say({s})");
    public void Flag(bool b) => calls.Add($"Flag({b})");
    public void Take(SceneObject o) => calls.Add($"Take({o?.Name})");
    /// <summary>
    /// Name is the owning object's, so a counter of 5 on Manager logs TakeCounter(Manager:5); null
    /// logs TakeCounter(:).
    /// </summary>
    public void TakeCounter(Counter c) => calls.Add($"TakeCounter({c?.Name}:{c?.counter})");
    public void Place(Vector3 v) => calls.Add($"Place({v.X},{v.Y},{v.Z})");
    public void Paint(Color c) => calls.Add($"Paint({c.ToHex()})");
    public void Switch(Spinner.Mode m) => calls.Add($"Switch({m})");
    public void Touch(Collider c) => calls.Add("Touch");
    public void Use(ScoreTable t) => calls.Add($"Use({t?.Name})");
    public int Compute()
    {
        calls.Add("Compute()");
        return 1;
    }
    public bool Weigh(float f)
    {
        calls.Add($"Weigh({f})");
        return f > 1f;
    }
    public int Twice(int i)
    {
        calls.Add($"Twice({i})");
        return 2 * i;
    }
    public System.Collections.IEnumerator Spin() { yield break; }
    public void Two(int a, int b) { }
}
