/*
 * Runs the two timed changes of the player's body, as coroutines that go one step further each
 * frame. One waits out the evolution effect and then puts a new body in place through
 * SpawnDinosaur; the other scales the present body to a target size. Both touch the first material
 * of the LOD_0 renderer, and the creature's isEvolving flag tells the growth when to leave it
 * alone.
 */
using System.Collections;
using System.Numerics;
using Evosaur.Engine;

public partial class ParameterManager
{
    /// <summary>Holds "Sleep" while the effect runs, then swaps the body for the current row's one.</summary>
    public IEnumerator EvolveDinosaurOverTime(Template? template, float duration)
    {
        var input = InputSimulation.Instance;
        input?.SetButtonDownStay("Sleep");
        if (creature is { IsDestroyed: false } c) c.isEvolving = true;
        if (dinosaur_gameObject is { IsDestroyed: false } old && Lod(old) is { Materials.Length: > 0 } r && evolveMaterial != null)
        {
            evolveMaterial.MainTexture = null;
            r.Materials[0] = evolveMaterial;
        }
        float t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            yield return null;
        }
        input?.SetButtonUp("Sleep");
        // Read after the wait, so the level held at this moment picks the body: at level 3 that is
        // levels[2].
        dinosaur_prefab = levels[Math.Clamp(currentLevel - 1, 0, levels.Length - 1)].evolvePrefab;
        var rotation = Quaternion.Identity;
        if (dinosaur_gameObject is { IsDestroyed: false } body)
        {
            rotation = body.Transform.Rotation;
            if (currentLevel > 1)
            {
                // SpawnDinosaur places the new body at Player, so Player first moves to where the
                // old body stands.
                if (Player != null) Player.Position = body.Transform.Position;
                if (creature?.camera is { } cam) cam.SetParent(null, true);
                Destroy(body);
            }
        }
        SpawnDinosaur(rotation);
        evolutions.Add((currentLevel, Time.Time, dinosaur_prefab?.Name ?? ""));
    }

    /// <summary>Grows the body to <paramref name="targetScale"/> over <paramref name="duration"/> seconds.</summary>
    public IEnumerator ScaleDinosaurOverTime(float targetScale, float duration)
    {
        var body = dinosaur_gameObject;
        if (body == null || body.IsDestroyed) yield break;
        var s0 = body.Transform.LocalScale;
        var s1 = new Vector3(targetScale);
        float t = 0f;
        // Taken once at the start: a growth begun during an evolution changes only the scale and
        // leaves the materials alone.
        bool evolving = creature is { isEvolving: true };
        var lod = Lod(body);
        if (!evolving && lod is { Materials.Length: > 0 } && scaleMaterial != null)
        {
            scaleMaterial.MainTexture = null;
            lod.Materials[0] = scaleMaterial;
        }
        while (t < duration)
        {
            if (body.IsDestroyed) yield break;
            // Linear from s0 to s1: from 1 to 1.5 over 3 seconds, t = 1.5 gives 1.25.
            body.Transform.LocalScale = s0 + (s1 - s0) * Math.Clamp(t / duration, 0f, 1f);
            t += Time.DeltaTime;
            yield return null;
        }
        if (evolving || body.IsDestroyed) yield break;
        // The loop ends before it applies the full fraction, so the exact target is set here.
        body.Transform.LocalScale = s1;
        // A growth that ends after an evolution began leaves the evolution's look in place.
        if (creature is { isEvolving: true }) yield break;
        if (lod is { Materials.Length: > 0 } && originalMaterial != null) lod.Materials[0] = originalMaterial;
    }
}
