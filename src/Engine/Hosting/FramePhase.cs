namespace Engine.Hosting;

/// <summary>Points of the frame loop where subsystems hook in, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Once per physics step, after the step hooks: the world step and its contact hooks.</summary>
    PhysicsStep,
    /// <summary>Input, first, after the platform's poll: named virtual buttons advance, so everything after reads this frame's buttons.</summary>
    VirtualButtons,
    /// <summary>Input, second: UI pointer events (press, click, drag), which settle what the pointer is over.</summary>
    UiEvents,
    /// <summary>Input, last: pointer hooks on objects, from a ray through the pointer; UI does not block them.</summary>
    PointerHits,
    /// <summary>After the update hooks, routines and delayed calls.</summary>
    Tweens,
    /// <summary>After the tweens, before the late hooks: animators and clips pose their objects.</summary>
    Animation,
    /// <summary>After the late hooks and a pending scene load: data the renderer needs (particles, cameras).</summary>
    PreRender,
    /// <summary>After deferred destroys: the settings store commits the frame's writes.</summary>
    Flush,
    /// <summary>After the quit and destroy hooks on the way out.</summary>
    Shutdown,
}
