using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Scenes;

namespace Velmora.Player;

/// <summary>The ball's own contact handler: a hazard tagged "Enemy" stops the run, pickups are counted and removed.</summary>
public sealed partial class RunnerPlayerManager
{
    /// <summary>Seconds a pickup or crash sound copy lives.</summary>
    public const float SoundLife = 1f;

    /// <summary>Seconds the crash effect copy lives.</summary>
    public const float CrashEffectLife = 2f;

    public override void OnContact(SceneObject other)
    {
        if (other.Tag == "Enemy")
        {
            HitHazard();
        }

        if (other.Tag == "Coin")
        {
            PlaySound(CoinSound);
            if (RScoreM != null)
            {
                RScoreM.CoinValue++;
            }

            TakePickup(other, coinEffect);
        }

        if (other.Tag == "Diamond")
        {
            PlaySound(HeartSound);
            if (RScoreM != null)
            {
                RScoreM.DiamondValue++;
            }

            TakePickup(other, DiamondEffect);
        }

        if (other.Tag == "Life")
        {
            PlaySound(HeartSound);
            if (RScoreM != null)
            {
                RScoreM.HeartValue++;
            }

            TakePickup(other, HeartEffect);
        }
    }

    private void HitHazard()
    {
        if (PauseButton != null)
        {
            PauseButton.Active = false;
        }

        // A second hazard after the first finds the box already off: no second sound or effect, but a heart all the same.
        if (_box is { Enabled: true })
        {
            PlaySound(GameOverSound);
            if (DiaEffect != null)
            {
                Vector3 p = Owner.Position;
                Remove(Copy(DiaEffect, p with { Z = p.Z - 1f }, Owner.Rotation), CrashEffectLife);
            }
        }

        MeshRenderer? mesh = Owner.GetInChildren<MeshRenderer>();
        if (mesh != null)
        {
            mesh.Enabled = false;
        }

        if (_box != null)
        {
            _box.Enabled = false;
        }

        if (RGM != null)
        {
            RGM.GameOver = true;
        }

        if (RSM != null)
        {
            RSM.SpeedManager = 0f;
        }

        if (RScoreM != null)
        {
            RScoreM.HeartValue--;
        }
    }

    private void PlaySound(Template? sound)
    {
        if (sound != null)
        {
            Remove(Copy(sound, Owner.Position, Owner.Rotation), SoundLife);
        }
    }

    private void TakePickup(SceneObject pickup, Template? effect)
    {
        if (effect != null)
        {
            // The effect copy ends by itself; this handler does not remove it.
            Copy(effect, pickup.Position, pickup.Rotation);
        }

        Remove(pickup);
    }
}
