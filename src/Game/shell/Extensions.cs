using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Math;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.Timing;
using Engine.UI;
using EngineInput = Engine.Input.Input;
using TouchPhase = Engine.Input.TouchPhase;

namespace Game.shell;

/// <summary>
/// Shared utilities: delayed calls, level picks that avoid the current level, coin shortcuts,
/// free entries of animation and particle pools, UI screen-space helpers, scene queries and
/// list helpers.
/// </summary>
public static class Extensions
{
    public const string HighCoinsKey = "HighCoins";
    public const int HeadHitCoins = 15;
    public const string HeadHitText = "Head Hit!\n +15 Coins";
    public const float CameraOverlapRadius = 7f;

    // main thread only, so one scratch set serves every call
    static readonly HashSet<MeshRenderer> overlapScratch = new();

    /// <summary>The last point <see cref="SpawnAtFixedDistances"/> saw while the pointer was held.</summary>
    public static Vector3 _lastPlacedObjectLocation { get; private set; }

    // ---- delayed actions ----------------------------------------------------------------------

    /// <summary>
    /// One physics step, then <paramref name="delay"/> scaled seconds, then the action, in a
    /// routine of <paramref name="owner"/>: it ends with the owner's destruction or its object's
    /// deactivation, not when the owner is only disabled.
    /// </summary>
    public static Routine Wait(Component owner, float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        return owner.StartRoutine(ExecuteAction(delay, action));
    }

    public static IEnumerator ExecuteAction(float delay, Action action)
    {
        yield return Engine.Timing.Wait.PhysicsStep;
        yield return Engine.Timing.Wait.Seconds(delay);
        action();
    }

    public static void ExtensionCall(Component? owner, Action? action) => action?.Invoke();

    // ---- random pick ------------------------------------------------------------------------------

    /// <summary>A uniform draw from [min, max) other than the stored level index.</summary>
    public static int RandomNum(int min, int max)
    {
        int current = SettingsStore.GetInt(UiManager.LvlName);
        // a range without another value would draw forever: the only value there is the answer
        if (max - min <= 1) return min;
        int r;
        do r = Rng.Range(min, max);
        while (r == current);
        return r;
    }

    // ---- coins ---------------------------------------------------------------------------------

    public static void ScoreAdder(int valueToAdd) => UiManager.TotalCoins += valueToAdd;

    /// <summary>A small random reward scaled by <paramref name="multiplier"/>; returns what was added.</summary>
    public static int ScoreAdd(float multiplier)
    {
        int a = Rng.Range(2, 4);
        int r = Rng.Range(100, 150);
        int b = (int)MathF.Round(a * multiplier + r, MidpointRounding.ToEven);
        int c = Rng.Range(30, 50);
        UiManager.TotalCoins += b + c;
        return b + c;
    }

    /// <summary>Keeps the best total seen; the marker shows a new best unless the game is over.</summary>
    public static void GetHighScore(SceneObject highScoreObj, bool isGameOver)
    {
        int total = UiManager.TotalCoins;
        if (total < SettingsStore.GetInt(HighCoinsKey))
        {
            highScoreObj.SetActive(false);
            return;
        }
        SettingsStore.SetInt(HighCoinsKey, total);
        highScoreObj.SetActive(!isGameOver);
    }

    // ---- animation and particle pools ---------------------------------------------------------------

    /// <summary>The last entry not playing; the first when all play. The list must not be empty.</summary>
    public static Animation? GetAnimFromList(List<Animation> anims)
    {
        if (anims.Count == 0) throw new ArgumentException("the animation pool is empty", nameof(anims));
        Animation? free = null;
        for (int i = 0; i < anims.Count; i++)
        {
            var a = anims[i].Alive();
            if (a is not null && !a.IsPlaying) free = a;
        }
        return free ?? anims[0].Alive();
    }

    public static void PlayRealAnim(List<Animation> allAnim)
    {
        if (allAnim.Count == 0) return;
        GetAnimFromList(allAnim)?.Play();
    }

    public static void PlayRealAnim(List<Animation> allAnim, Vector3 targetPos)
    {
        if (allAnim.Count == 0) return;
        var anim = GetAnimFromList(allAnim);
        if (anim is null) return;
        anim.Transform.Position = targetPos;
        anim.Play();
    }

    /// <summary>The head-hit reward: always 15 coins, whatever <paramref name="score"/> says.</summary>
    public static void PlayRealAnim(List<Animation> allAnim, int score)
    {
        if (allAnim.Count == 0) return;
        var anim = GetAnimFromList(allAnim);
        anim?.Play();
        UiManager.TotalCoins += HeadHitCoins;
        if (anim is null || anim.Transform.ChildCount == 0) return;
        if (anim.Transform.GetChild(0).SceneObject.GetComponent<UiText>() is { } text) text.Text = HeadHitText;
    }

    /// <summary>The first system not playing; the first entry when all play.</summary>
    public static ParticleSystem ReturnInActiveParticle(ParticleSystem[] particles)
    {
        if (particles.Length == 0) throw new ArgumentException("the particle pool is empty", nameof(particles));
        foreach (var p in particles)
            if (p.Alive() is { IsPlaying: false }) return p;
        return particles[0];
    }

    // ---- screen space and the UI pointer ----------------------------------------------------------------

    /// <summary>Is the mouse, or a finger that just touched down, over UI (or is a UI object selected)?</summary>
    public static bool IsPointerOverUiObject()
    {
        var events = UiEventSystem.Current;
        if (events is null) return false;
        if (events.IsPointerOverUI()) return true;
        if (EngineInput.TouchCount == 0) return false;
        var touch = EngineInput.GetTouch(0);
        if (touch.phase != TouchPhase.Began) return false;
        return events.IsPointerOverUI(touch.fingerId) || events.Selected is not null;
    }

    /// <summary>The world point <paramref name="canvasCamera"/> sees under the mouse at a depth.</summary>
    public static Vector3 SetHandlePositionScreenSpace(float planeDistance, Camera canvasCamera)
    {
        var m = EngineInput.MousePosition;
        return canvasCamera.ScreenToWorldPoint(new Vector3(m.X, m.Y, planeDistance));
    }

    /// <summary>The world point under a UI element at a depth: places 3D effects on camera-space UI.</summary>
    public static Vector3 SetHandlePositionScreenSpace(UiRect screenPos, float planeDistance, Camera canvasCamera)
    {
        var s = canvasCamera.WorldToScreenPoint(screenPos.Transform.Position);
        return canvasCamera.ScreenToWorldPoint(new Vector3(s.X, s.Y, planeDistance));
    }

    public static Rect RectTransformToScreenSpace(UiRect transform)
    {
        var scale = transform.Transform.LossyScale;
        var size = transform.Size * new Vector2(scale.X, scale.Y);
        var position = transform.Transform.Position;
        var pivot = transform.Pivot;
        return new Rect(position.X - size.X * pivot.X, position.Y - size.Y * pivot.Y, size.X, size.Y);
    }

    // ---- scene queries --------------------------------------------------------------------------------

    /// <summary>The nearest entry active in the hierarchy; on a tie the earlier one.</summary>
    public static Transform? GetClosestActiveDoll(List<Transform> ddList, Vector3 fromThis)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var t in ddList)
        {
            if (t.Alive() is null || !t.SceneObject.ActiveInHierarchy) continue;
            float d = Vector3.DistanceSquared(t.Position, fromThis);
            if (d < bestDistance)
            {
                best = t;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Fades scenery near a point (between the camera and it) to a see-through material and back.</summary>
    public static void CheckOverlapWithCamera(List<MeshRenderer> renderers, Material original, Material transparent, Vector3 position, LayerMask mask)
    {
        var hits = Physics.OverlapSphere(position, CameraOverlapRadius, mask.Value);
        var overlapping = overlapScratch;
        overlapping.Clear();
        foreach (var collider in hits)
        {
            if (collider.SceneObject.GetComponent<MeshRenderer>() is not { } r) continue;
            r.SharedMaterial = transparent;
            overlapping.Add(r);
            ListAdds(renderers, r);
        }
        for (int i = renderers.Count - 1; i >= 0; i--)
        {
            if (i >= renderers.Count) continue;
            var r = renderers[i];
            if (r is null || overlapping.Contains(r)) continue;
            if (r.IsAlive) r.SharedMaterial = original;
            ListRemoves(renderers, r);
        }
    }

    public static void SpawnAtFixedDistances(Vector3 mousePosition, bool mouseHoldStatus)
    {
        if (mouseHoldStatus) _lastPlacedObjectLocation = mousePosition;
    }

    // ---- list helpers -----------------------------------------------------------------------------------

    /// <summary>Appends unless an equal element is already there.</summary>
    public static void ListAdds<T>(List<T> list, T element)
    {
        if (!list.Contains(element)) list.Add(element);
    }

    public static void ListRemoves<T>(List<T> availableObject, T removeObject)
    {
        availableObject.Remove(removeObject);
        CheckNull(availableObject);
    }

    /// <summary>Removes absent entries (null, or a destroyed object or component), back to front.</summary>
    public static void CheckNull<T>(List<T> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (MissingReferences.IsMissing(list[i])) list.RemoveAt(i);
    }

    public static List<T> Shuffle<T>(List<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            int j = Rng.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
