using System.Collections;
using Engine.Timing;

namespace Game.shell;

public partial class UiManager
{
    // the result screen's delays, made with the manager: a level's end makes no garbage
    readonly ResultDelay winDelay, lossDelay;

    public UiManager()
    {
        winDelay = new ResultDelay(this, true);
        lossDelay = new ResultDelay(this, false);
    }

    void ShowResultAfter(bool won, float waitTime)
    {
        var delay = won ? winDelay : lossDelay;
        // a second end while the first still waits keeps both, as two routines would
        var body = delay.Busy ? new ResultDelay(this, won) : delay;
        body.Arm(waitTime);
        RunRoutine(body);
    }

    void ShowSuccess()
    {
        AnalyticsManager.Instance.SendLevelCompleteEvent(LevelManager.LevelDisplay);
        win.Invoke();
    }

    void ShowFailure()
    {
        AnalyticsManager.Instance.SendLevelFailEvent(LevelManager.LevelDisplay);
        fail.Invoke();
    }

    /// <summary>The waits of <see cref="CallSuccessCanvas"/> or <see cref="CallGameOverCanvas"/>, in a body that is armed again.</summary>
    sealed class ResultDelay(UiManager owner, bool won) : IEnumerator
    {
        float waitTime;
        int step = -1;

        public bool Busy => step >= 0;
        public object? Current { get; private set; }

        public void Arm(float seconds)
        {
            waitTime = seconds;
            step = 0;
        }

        public bool MoveNext()
        {
            Current = NextWait();
            if (Current is not null) return true;
            if (step < 0) return false;
            step = -1;
            if (won) owner.ShowSuccess();
            else owner.ShowFailure();
            return false;
        }

        RoutineWait? NextWait()
        {
            if (step < 0) return null;
            int s = step++;
            if (won)
                return s switch
                {
                    0 or 2 => Wait.PhysicsStep,
                    1 or 3 => Wait.Seconds(waitTime * 0.5f),
                    _ => null,
                };
            return s switch
            {
                0 => Wait.EndOfFrame,
                1 => Wait.Seconds(waitTime),
                _ => null,
            };
        }

        public void Reset() => step = 0;
    }
}
