using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// World settings that every creature finds on the main camera: foot placement and ground-sampling switches,
/// the water layer and altitude, the steepest walkable slope, the blood effect, the creatures the AI
/// searches, and the active terrain.
/// </summary>
public sealed class Manager : Component
{
    public bool useIK;
    public bool useRaycast;
    public int waterLayer;
    public float MaxSlope = 0.75f;
    public float waterAlt = 55f;
    public Template? blood;
    public List<SceneObject> creaturesList = new();

    /// <summary>The active terrain.</summary>
    public Terrain? t;

    /// <summary>The terrain's height data; our terrain carries its own samples, so this is the same component.</summary>
    public Terrain? tdata;

    public Vector3 tpos;
    public float tres;

    // The creature component of each list entry, kept beside the list: every AI search of every creature walks
    // the whole list each step, and looking the component up on the object each time was most of their cost.
    private SceneObject?[] _listed = Array.Empty<SceneObject?>();
    private Creature?[] _creatures = Array.Empty<Creature?>();

    /// <summary>
    /// The creature of <see cref="creaturesList"/> entry <paramref name="index"/>, as <c>GetComponent&lt;Creature&gt;()</c>
    /// gives it (none when the object has no live one). The list may change at any time: an entry whose object
    /// differs from the one remembered is looked up again.
    /// </summary>
    public Creature? CreatureAt(int index)
    {
        var o = creaturesList[index];
        if ((uint)index < (uint)_listed.Length)
        {
            var c = _creatures[index];
            // Components are only ever added after or destroyed: a live remembered one is still the first live one.
            if (c != null && ReferenceEquals(_listed[index], o) && !c.IsDestroyed) return c;
        }
        return LookUp(index, o);
    }

    private Creature? LookUp(int index, SceneObject? o)
    {
        if (index >= _listed.Length)
        {
            int size = Math.Max(index + 1, Math.Max(16, _listed.Length * 2));
            Array.Resize(ref _listed, size);
            Array.Resize(ref _creatures, size);
        }
        var c = o?.GetComponent<Creature>();
        _listed[index] = o;
        _creatures[index] = c;
        return c;
    }

    /// <summary>
    /// The creation step. Creatures left over as copies ("(Clone)") are removed; the scene's own ones are
    /// listed for the AI. Spawners that make creatures must do so after this runs.
    /// </summary>
    protected override void Awake()
    {
        foreach (var o in Runtime.FindAllWithTag("Creature"))
        {
            if (o.Name.EndsWith("(Clone)", StringComparison.Ordinal)) Runtime.Destroy(o);
            else creaturesList.Add(o);
        }

        // A terrain made later in the same scene build is not enabled yet: look for it as well.
        var terrain = Terrain.ActiveOf(Runtime) ?? Runtime.FindObjectOfType<Terrain>();
        if (terrain != null) UseTerrain(terrain);
    }

    /// <summary>Makes <paramref name="terrain"/> the one that creatures sample.</summary>
    public void UseTerrain(Terrain terrain)
    {
        t = terrain;
        tdata = terrain;
        tpos = terrain.Position;
        tres = terrain.Resolution;
    }
}
