namespace Engine.Services;

/// <summary>The headless platform's haptics: remembers every request so tests can check them.</summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    readonly List<HapticsRequest> requests = new();

    public IReadOnlyList<HapticsRequest> Requests => requests;

    public void Vibrate(int milliseconds) => requests.Add(HapticsRequest.Vibration(milliseconds));
    public void Cancel() => requests.Add(HapticsRequest.Cancellation);
    public void Clear() => requests.Clear();
}
