namespace Engine.Hosting;

/// <summary>Points of the frame loop where subsystems hook in, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Once per physics step, after the step hooks: the world step and its contact hooks.</summary>
    PhysicsStep,
    /// <summary>After the platform's input poll: UI events and pointer hooks on objects.</summary>
    Input,
    /// <summary>After the update hooks and routines.</summary>
    Tweens,
    /// <summary>After the late hooks and a pending scene load: data the renderer needs (particles, cameras).</summary>
    PreRender,
    /// <summary>After deferred destroys: the settings store commits the frame's writes.</summary>
    Flush,
    /// <summary>After the quit and destroy hooks on the way out.</summary>
    Shutdown,
}
