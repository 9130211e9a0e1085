using System.Collections;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Game.components.motion;

/// <summary>Scrolls the main texture of a conveyor belt's material.</summary>
public class offsetMove : Component
{
    [ContentField] float scrollY = 1f;
    [ContentField] float moveSpeed = 0.1f;
    bool isScrolling;
    public Material? beltMaterial;

    protected override void OnStart()
    {
        // without it the belt does not scroll
        Require(beltMaterial, nameof(OnStart));
        StartRoutine(Begin());
    }

    IEnumerator Begin()
    {
        yield return Wait.Seconds(0.01f);
        isScrolling = true;
    }

    protected override void OnUpdate()
    {
        if (isScrolling) Scroll();
    }

    /// <summary>Offsets the texture by game time, a fraction of its height per second.</summary>
    public void Scroll()
    {
        if (beltMaterial is null) return;
        beltMaterial.MainTextureOffset = new Vector2(0f, Time.TimeSinceStart * scrollY * moveSpeed);
    }
}
