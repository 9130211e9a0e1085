using Engine.Math;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.shell;

/// <summary>Bursts a particle effect showing a random win or lose emoji.</summary>
public class EmojiSelector : Component
{
    static readonly int MainTex = Material.PropertyToId(Material.MainTextureName);

    public ParticleSystem emojiParticle = null!;
    public Sprite[] loseEmoji = Array.Empty<Sprite>();
    public Sprite[] winEmoji = Array.Empty<Sprite>();
    /// <summary>Shared: every object using it shows the chosen emoji.</summary>
    public Material emojiMat = null!;

    public void SelectEmoji(bool win)
    {
        var pool = win ? winEmoji : loseEmoji;
        var sprite = pool[Rng.Range(0, pool.Length)];
        emojiMat.SetTexture(MainTex, sprite.texture);
        emojiParticle.Play();
    }
}
