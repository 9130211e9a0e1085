namespace Engine.Timing;

/// <summary>
/// A wait a routine can yield: the frame loop polls <see cref="KeepWaiting"/> once per frame
/// (after the update hooks) and resumes the routine in the first frame it reads false.
/// </summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
