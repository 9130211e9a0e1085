/*
 * Changes a character's look on request: animation number, hand effects, skin material and bone
 * positions. Each method acts directly on the linked scene objects and keeps no record of what it
 * set. None relies on another having run first.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using Game.components.mechanisms;

namespace Game.player;

/// <summary>A character's meshes, bones, hand effects and "State" animation.</summary>
public class CharacterMeshProperties : Component
{
    public static readonly int State = CharacterAnimation.StateId;

    public StateAnimation animationStates = new();
    /// <summary>The character's ragdoll; nothing here reads it.</summary>
    public RagdollContainer? myRagDoll;
    public Animator myAnimator = null!;
    public SkinnedMeshRenderer[] skins = Array.Empty<SkinnedMeshRenderer>();
    public ParticleSystem? leftHandParticle;
    public ParticleSystem? rightHandParticle;
    public Transform[] allBoneTransforms = Array.Empty<Transform>();

    public void SetAnimation(int index)
    {
        // A number sent while the animator is disabled is dropped, so send it again after
        // enabling.
        if (myAnimator.Enabled) myAnimator.SetInteger(State, index);
    }

    public void ParticlePlayStatus(bool status)
    {
        if (status)
        {
            // Each hand is tested for null by itself, so a character may have one effect or none.
            leftHandParticle?.Play();
            rightHandParticle?.Play();
        }
        else
        {
            leftHandParticle?.Stop();
            rightHandParticle?.Stop();
        }
    }

    public void SetMySkinColor(Material singleMat)
    {
        foreach (var skin in skins) skin.Material = singleMat;
    }

    /// <summary>Puts every bone back at its position; the array must cover every bone.</summary>
    public void SetBonesDefaultPos(Vector3[] allPositions)
    {
        // Checked before the loop, so a short array moves no bone at all.
        if (allPositions.Length < allBoneTransforms.Length)
            throw new ArgumentException($"{allBoneTransforms.Length} bone positions are needed, {allPositions.Length} were given", nameof(allPositions));
        // Position i belongs to bone i, relative to its parent; rotations stay, and with 3 bones a
        // fourth position is ignored.
        for (int i = 0; i < allBoneTransforms.Length; i++) allBoneTransforms[i].LocalPosition = allPositions[i];
    }

    public void SetMyParticleBlast(int index) { }
}
