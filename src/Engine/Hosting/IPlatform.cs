using Engine.Input;

namespace Engine.Hosting;

/// <summary>What the frame loop needs of the machine it runs on: clock, input, screen and drawing.</summary>
public interface IPlatform : IDisposable
{
    /// <summary>"Headless", "Desktop"...</summary>
    string Name { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>The user closed the window (or the script ran out).</summary>
    bool ShouldClose { get; }

    /// <summary>Called once when the host starts, before the first scene loads.</summary>
    void Attach(GameHost host);

    /// <summary>Real seconds since the previous frame began.</summary>
    float BeginFrame();

    /// <summary>
    /// The same frame time in double precision; a fixed clock gives its exact step here, so game
    /// time adds up without the drift of summing a rounded float (0.02f is not 0.02).
    /// </summary>
    double BeginFrameSeconds() => BeginFrame();

    void PollInput(InputState input);

    /// <summary>Draws the current frame (nothing on the headless platform).</summary>
    void Render(GameHost host);

    /// <summary>Waits out the rest of the frame to honour the target frame rate (-1: platform default).</summary>
    void EndFrame(int targetFrameRate);
}
