/*
 * Runs first in each physics step and leaves in isActive whether the rest of that step should
 * happen. Every early return is a gate: missing parts, culling, death, a recent action or evolving
 * each stop the work below them. The order matters, since the animation snapshot must be fresh
 * before the state table reads it, and health is tested before it is changed, so a drop to zero
 * counts as death on the following step.
 */
using Evosaur.Engine;

public abstract partial class Creature
{
    /// <summary>Beyond this distance from the camera an unseen creature stops being simulated.</summary>
    public const float ActiveRange = 100f;

    private static readonly Color DeathTextColour = new(1f, 105f / 255f, 210f / 255f, 1f);

    /// <summary>
    /// The vital-status update at the start of every physics step: sound timers, culling, the animator
    /// snapshot, death, the freeze after eating or drinking, hunger, thirst and health. Rates are per step.
    /// </summary>
    public void StatusUpdate()
    {
        if (rend == null || main == null || anm == null)
        {
            isActive = false;
            return;
        }

        if (!useAI)
        {
            audioTimer_step += Time.DeltaTime;
            audioTimer_attack += Time.DeltaTime;
        }

        isVisible = rend.IsVisible;

        float d = System.Numerics.Vector3.Distance(main.Transform.Position, Transform.Position);
        if (d > ActiveRange && !isVisible)
        {
            isActive = false;
            anm.CullingMode = AnimatorCullingMode.CullCompletely;
            return;
        }
        isActive = true;
        anm.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        anm.Speed = animSpeed;

        if (anm.GetNextClipCount(0) > 0) OnAnm = anm.GetNextStateInfo(0);
        else if (anm.GetCurrentClipCount(0) > 0) OnAnm = anm.GetCurrentStateInfo(0);

        if (health <= 0f)
        {
            // The flag makes death run once; the revive clears it again along with restoring
            // health.
            if (isDead) return;
            isDead = true;
            if (!useAI)
            {
                StartTask(HandleReBornRequest());
                return;
            }
            water = food = stamina = 0f;
            behavior = "Dead";
            if (body != null) body.IsKinematic = true;
            SetDamageText(Name + " 死亡", DeathTextColour);
            return;
        }

        if (!useAI)
        {
            // Counted from 0, steps 1 to 10 return here and needs resume on step 11.
            if (loop_action < 1000f) loop_action += 1f;
            if (loop_action <= 10f)
            {
                loop++;
                return;
            }
        }
        if (isEvolving)
        {
            loop++;
            return;
        }

        if (anm.GetInteger(MoveHash) != 0)
        {
            water = Math.Clamp(water - 0.01f, 0f, 100f);
            food = Math.Clamp(food - 0.01f, 0f, 100f);
        }

        // One empty need is enough to cost 0.1 health a step, and several empty ones cost no more.
        float h;
        if (food == 0f || stamina == 0f || water == 0f) h = health - 0.1f;
        else h = health + (health_max < 500f ? 0.005f : health_max < 2500f ? 0.025f : 0.125f);
        health = h < 0f ? 0f : MathF.Min(h, health_max);

        loop = 0;
    }
}
