using System.Numerics;
using Engine.Diagnostics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;

namespace Quorvel.modules;

/// <summary>
/// The toolkit's coins: a stored total shared by every coins module, the coins of the current
/// run and a multiplier, shown in texts; spawns 3D coins and UI coins that fly to a target.
/// </summary>
public class CoinsModule : BaseModule
{
    public const string DisplayName = "Coins Module";
    const string KeySuffix = "totalCoin";

    /// <summary>One total for every coins module: the one started last loads its own stored value into it.</summary>
    public static float totalCoin;

    [ContentField] float currentCoin;
    // the part of the run's count already in the total, so no coin is banked twice
    float bankedCoin;
    public bool AssignUI;
    public UiText?[] totalCoinTextUI = Array.Empty<UiText?>();
    [ContentField] UiText?[] currentCoinTextUI = Array.Empty<UiText?>();
    public bool useMultiplier;
    [ContentField] int multiplier;
    [ContentField] UiText? multiplerUI = null;
    public bool spawnCoinPrefab;
    [ContentField] SceneObject? coinPrefab = null;
    public bool SpawnSpriteUI;
    [ContentField] SceneObject? canvas = null;
    [ContentField] Transform? SpawnPosition = null;
    [ContentField] SceneObject? coinUIPrefab = null;
    public SceneObject? targetForUI;
    /// <summary>Life of a UI coin, in seconds.</summary>
    public float DestroyTime = 1f;
    /// <summary>Share of the way a UI coin moves per frame (designers keep it within 0.01 to 0.1).</summary>
    public float slideTime = 0.05f;

    public static void CreateAsset() => MakeModule<CoinsModule>(DisplayName);

    /// <summary>The settings key: the object's name directly followed by "totalCoin".</summary>
    public string TotalCoinKey => Name + KeySuffix;

    public float CurrentCoin => currentCoin;
    public int Multiplier => multiplier;

    public override void StartModule()
    {
        moduleEnabled = true;
        LoadCoins();
        UpdateUITexts();
    }

    public override void UpdateModule() { }

    public override void StopModule() => moduleEnabled = false;

    public void LoadCoins()
    {
        totalCoin = SettingsStore.GetFloat(TotalCoinKey, 0f);
        UpdateUITexts();
    }

    public void SaveCoins() => SettingsStore.SetFloat(TotalCoinKey, totalCoin);

    public void UpdateUITexts()
    {
        if (!moduleEnabled) return;
        Show(totalCoinTextUI, NumberText.Float(totalCoin));
        Show(currentCoinTextUI, NumberText.Float(currentCoin));
        if (multiplerUI.Alive() is { } m) m.Text = NumberText.Int(multiplier);
    }

    static void Show(UiText?[]? texts, string value)
    {
        if (texts is null) return;
        foreach (var t in texts)
            if (t.Alive() is { } text) text.Text = value;
    }

    public void AddTotalCoin(float amount) => Change(ref totalCoin, amount, remove: false, save: true);

    public void RemoveTotalCoin(float amount) => Change(ref totalCoin, amount, remove: true, save: true);

    public void AddCurrentCoin(float amount) => Change(ref currentCoin, amount, remove: false, save: false);

    public void RemoveCurrentCoin(float amount) => Change(ref currentCoin, amount, remove: true, save: false);

    // a negative amount is refused and a removal of more than there is changes nothing;
    // the total is saved and the texts refreshed either way
    void Change(ref float count, float amount, bool remove, bool save)
    {
        if (!moduleEnabled) return;
        if (amount < 0f) RefuseAmount();
        else if (!remove) count += amount;
        else if (count >= amount) count -= amount;
        if (save) SaveCoins();
        UpdateUITexts();
    }

    /// <summary>
    /// Banks the run's coins not banked yet; the run's count stays as it is (it is still shown)
    /// and the texts are not refreshed. A second call banks only what the run gained since.
    /// </summary>
    public void AddCurrentToTotalCoin()
    {
        if (!moduleEnabled) return;
        totalCoin += MathF.Max(0f, currentCoin - bankedCoin);
        bankedCoin = currentCoin;
        SaveCoins();
    }

    /// <summary>Raises the multiplier by one, whatever the (non-negative) amount.</summary>
    public void AddToMultiplier(int amount)
    {
        if (!moduleEnabled) return;
        if (amount < 0) RefuseAmount();
        else multiplier += 1;
        UpdateUITexts();
    }

    public void FinalMuliply()
    {
        if (!moduleEnabled) return;
        currentCoin *= multiplier;
        multiplier = 0;
    }

    public void SpawnCoinUIStart()
    {
        if (!moduleEnabled) return;
        if (Require(SpawnPosition, nameof(SpawnCoinUIStart)) is not { } at) return;
        CoinUISpawn(at.Position);
    }

    /// <summary>A UI coin where the main camera sees the point, flying to <see cref="targetForUI"/>.</summary>
    public void CoinUISpawn(Vector3 worldPoint)
    {
        if (Require(coinUIPrefab, nameof(CoinUISpawn)) is not { } prefab || Require(canvas, nameof(CoinUISpawn)) is not { } parent) return;
        if (Camera.Main is not { } cam)
        {
            ReportMissing(nameof(CoinUISpawn), "the main camera");
            return;
        }
        var screen = cam.WorldToScreenPoint(worldPoint);
        var coin = SceneObject.Instantiate(prefab, new Vector3(screen.X, screen.Y, 0f), Quaternion.Identity);
        coin.Transform.SetParent(parent.Transform, true);
        coin.AddComponent<CoinModuleBridge>().Initialize(this);
    }

    /// <summary>A 3D coin at the point, under <paramref name="parent"/> when one is given.</summary>
    public void SpawnCoinPrefab(Vector3 worldPoint, Transform? parent)
    {
        if (!moduleEnabled) return;
        if (Require(coinPrefab, nameof(SpawnCoinPrefab)) is not { } prefab) return;
        var coin = SceneObject.Instantiate(prefab, worldPoint, Quaternion.Identity);
        if (parent.Alive() is { } p)
        {
            coin.Transform.SetParent(p, true);
            coin.Transform.Position = worldPoint;
        }
    }

    public void TestDebugText(string text) => Log.Info(text, this);

    void RefuseAmount() => Log.Info(Name + " name not found", this);
}
