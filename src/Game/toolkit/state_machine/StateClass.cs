using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;
using Quorvel.modules;

namespace Quorvel.StateMachine;

/// <summary>A state that runs a list of modules: starts, ticks and stops them in list order, skipping empty entries.</summary>
public class StateClass : State
{
    /// <summary>Shown only in the state-name log line.</summary>
    public string StateName = "";
    public List<BaseModule?> moduleList = new();
    /// <summary>No waits: every module has started when the routine is started.</summary>
    public override IEnumerator start()
    {
        foreach (var m in Modules()) m.StartModule();
        yield break;
    }

    public override IEnumerator stop()
    {
        foreach (var m in Modules()) m.StopModule();
        yield break;
    }

    public override IEnumerator StartEvents()
    {
        Log.Info("this state name is" + StateName, this);
        yield break;
    }

    public override void UpdateState()
    {
        for (int i = 0; i < moduleList.Count; i++) moduleList[i].Alive()?.UpdateModule();
    }

    public override void FixedUpdateState()
    {
        for (int i = 0; i < moduleList.Count; i++) moduleList[i].Alive()?.FixedUpdateModule();
    }

    public override void LateUpdateState()
    {
        for (int i = 0; i < moduleList.Count; i++) moduleList[i].Alive()?.LateUpdateModule();
    }

    // walks by index: a module may change the list while it starts or stops
    IEnumerable<BaseModule> Modules()
    {
        for (int i = 0; i < moduleList.Count; i++)
            if (moduleList[i].Alive() is { } m) yield return m;
    }
}
