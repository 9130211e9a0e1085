namespace Engine.Services;

/// <summary>The platform's vibration motor (or whatever stands in for it).</summary>
public interface IHapticsDevice
{
    void Vibrate(int milliseconds);
    void Cancel();
}
