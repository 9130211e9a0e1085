namespace Engine.Services;

/// <summary>The headless platform's haptics: remembers every request so tests can check them.</summary>
public sealed class RecordingHapticsDevice : IHapticsDevice
{
    // room for a long run up front, so a vibration in play grows nothing
    readonly List<HapticsRequest> requests = new(1024);

    public IReadOnlyList<HapticsRequest> Requests => requests;

    public void Vibrate(int milliseconds) => requests.Add(HapticsRequest.Vibration(milliseconds));
    public void Cancel() => requests.Add(HapticsRequest.Cancellation);
    public void Clear() => requests.Clear();
}
