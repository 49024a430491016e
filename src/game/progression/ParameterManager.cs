/*
 * Carries the player's stats between the level table, the creature in the scene and the status
 * bars. Awake copies the first row into the fields and spawns a body from them. From then on
 * Update pulls health, food and water out of the creature each frame, while a level-up works out
 * new stats in the fields and pushes them to the creature. The fields outlive a body, so an
 * evolution can hand health, maximum health and attack to the next one. currentLevel counts from
 * 1, and its row is levels[currentLevel - 1].
 */
using System.Numerics;
using Evosaur.Engine;

/// <summary>
/// The player's progress in a level scene: spawns the player's dinosaur from the first row of the level table,
/// keeps its experience, level and stats, grows it at each level-up and replaces its body at evolution rows,
/// drives the status bars and shows the game's floating texts.
/// </summary>
public partial class ParameterManager : Component
{
    public const string DamageTextPath = "Prefabs/DamageText";

    /// <summary>Seconds of game time between two level-up checks.</summary>
    public const float LevelCheckSeconds = 0.6f;

    /// <summary>Distance the follow camera keeps from every new body.</summary>
    public const float CameraDistance = 30f;

    public static readonly Color EvolveColour = new(1f, 0.92f, 0.016f, 1f);

    /// <summary>
    /// Set in Awake and shared by the whole process; code that holds a Runtime should ask Of, which
    /// also takes the runtime into account.
    /// </summary>
    public static ParameterManager? Instance;

    static ParameterManager() => ProcessWide.Register(() => Instance = null);

    /// <summary>
    /// Marks where the next body appears. It does not follow the body; an evolution moves it just
    /// before the swap.
    /// </summary>
    public Transform? Player;
    public Joystick? joyStick;
    public MoveCamera? moveCamera;
    public string player_name = "";
    public LevelData? levelData;
    /// <summary>
    /// The same array as levelData.levels, not a copy; empty until Awake has found a table with
    /// rows.
    /// </summary>
    public DinosaurLevel[] levels = Array.Empty<DinosaurLevel>();
    public SceneObject? dinosaur_gameObject;
    public Template? dinosaur_prefab;
    public float evolveDuration = 10f;
    public float scaleDuration = 3f;
    public int currentLevel = 1;
    public float currentExperience;
    public float nextLevelExperience;
    public float health_max;
    public float health_current;
    public int attack;
    public float food_max = 100f;
    public float food_current = 100f;
    public float water_max = 100f;
    public float water_current = 100f;
    public int bitePerExperience;
    /// <summary>
    /// Arms the Keypad1 experience boost in DeveloperKeys; using the boost clears it.
    /// </summary>
    public bool test = true;
    public Creature? creature;
    public Material? evolveMaterial;
    public Material? scaleMaterial;
    public Material? originalMaterial;
    public Transform? panel;
    public Image? healthBar;
    public Image? expBar;
    public Image? foodBar;
    public Image? waterBar;

    /// <summary>The level number on the experience bar.</summary>
    public Text? levelText;

    /// <summary>
    /// Seconds of game time since the last level-up check.
    /// </summary>
    public float loop;

    /// <summary>
    /// The level last written to levelText. It starts at -1, which no level equals, so the first
    /// UIUpdate with a label writes the text.
    /// </summary>
    private int _shownLevel = -1;

    /// <summary>Game times of every level-up and evolution, for the run report.</summary>
    public readonly List<(int Level, float Time)> levelUps = new();

    public readonly List<(int Level, float Time, string Body)> evolutions = new();

    /// <summary>The live manager of <paramref name="runtime"/>, or null.</summary>
    public static ParameterManager? Of(Runtime runtime) => ProcessWide.LiveIn(Instance, runtime);

    /// <summary>
    /// Instance is set before the table is checked, so the manager is registered even when no
    /// dinosaur can be spawned. levels must be filled before ParameterInit, which reads row 0
    /// without a check of its own.
    /// </summary>
    protected override void Awake()
    {
        Instance = this;
        if (levelData == null || levelData.levels.Length == 0)
        {
            Log.Error("ParameterManager: no level table; the player's dinosaur is not spawned.");
            return;
        }
        levels = levelData.levels;
        Runtime.ReportSections["player"] = Report;
        ParameterInit();
    }

    /// <summary>The run report's view of the player: body, level, vitals, place, and when each level-up and evolution came.</summary>
    public object? Report()
    {
        // The report section stays registered after this component is destroyed, so a late call
        // has to end here.
        if (IsDestroyed) return null;
        var c = creature is { IsDestroyed: false } live ? live : null;
        var p = c?.Transform.Position ?? default;
        return new
        {
            template = dinosaur_prefab?.Name,
            inputMode = PlayInput.Mode(Runtime).ToString(),
            buttonsDown = InputSimulation.buttonStates.Where(b => b.Value).Select(b => b.Key).ToArray(),
            cursorCaptured = Runtime.Screen.CursorLocked,
            spawn = Player != null ? new[] { Player.Position.X, Player.Position.Y, Player.Position.Z } : null,
            species = c?.specie,
            level = currentLevel,
            experience = currentExperience,
            nextLevelExperience,
            size = c?.Transform.LocalScale.X,
            health = c?.health,
            health_max = c?.health_max,
            food = c?.food,
            water = c?.water,
            behavior = c?.behavior,
            position = new[] { p.X, p.Y, p.Z },
            yaw = c?.Transform.EulerAngles.Y,
            levelUps = levelUps.Select(l => new { level = l.Level, time = l.Time }).ToArray(),
            evolutions = evolutions.Select(e => new { level = e.Level, time = e.Time, body = e.Body }).ToArray(),
        };
    }

    protected override void OnDestroy()
    {
        // If another manager has taken over Instance in the meantime, its registration is kept.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Resets progress to row 0 and spawns the first body. The stats come before SpawnDinosaur
    /// because it copies them from the fields into the new creature.
    /// </summary>
    public void ParameterInit()
    {
        var r = levels[0];
        var p = r.dinosaurParameter;
        currentLevel = r.level;
        currentExperience = 0f;
        nextLevelExperience = r.experienceToNextLevel;
        health_max = health_current = p.maxHealth;
        attack = p.attack;
        food_max = food_current = water_max = water_current = 100f;
        bitePerExperience = p.bitePerExperience;
        dinosaur_prefab = r.evolvePrefab;
        SpawnDinosaur(Quaternion.Identity);
    }

    /// <summary>
    /// Creates a body from dinosaur_prefab and makes it the player's. It leaves an earlier body
    /// alone, so the caller removes that one first. Without a template it logs an error and changes
    /// nothing.
    /// </summary>
    public void SpawnDinosaur(Quaternion rotation)
    {
        if (dinosaur_prefab == null)
        {
            Log.Error("ParameterManager: the level table names no body for this level.");
            return;
        }
        var at = Player != null ? Player.Position : Vector3.Zero;
        var body = Instantiate(dinosaur_prefab, at, rotation);
        dinosaur_gameObject = body;
        body.Name = "-----" + player_name + "-----";
        if (body.Transform.Find("Canvas/Name")?.SceneObject.GetComponent<Text>() is { } tag) tag.Content = player_name;
        // The player's own tag stays in view when others crowd it.
        if (body.Transform.Find("Canvas")?.SceneObject.GetComponent<NameTagLook>() is { } look) look.Foremost = true;
        // Kept while the body still has its own look, so ScaleDinosaurOverTime can put it back
        // after the growth effect. Null when the body has no LOD_0 renderer or no materials, and
        // then nothing is restored.
        originalMaterial = Lod(body) is { Materials.Length: > 0 } r ? r.Materials[0] : null;

        creature = body.GetComponent<Creature>();
        // The camera instance is static, so one that belongs to another runtime is ignored.
        var cam = ThirdCamera.Instance is { IsDestroyed: false } tc && tc.Runtime == Runtime ? tc : null;
        if (cam != null)
        {
            cam.SetTarget(body.Transform, CameraDistance);
            var camTransform = cam.SetCamera();
            if (creature != null) creature.camera = camTransform;
        }
        if (creature == null)
        {
            Log.Error($"ParameterManager: the body \"{dinosaur_prefab.Name}\" has no Creature.");
            return;
        }
        creature.isPlayer = true;
        creature.SetAI(false);
        creature.behavior = "Player";
        creature.joyStick = joyStick;
        creature.isEvolving = false;
        // Health, its maximum and attack come from the fields, not from the template, so a body
        // that replaces another carries on with the stats already reached.
        creature.health_max = health_max;
        creature.health = health_current;
        creature.attack = attack;
        JoinCreatureList(body);
    }

    /// <summary>The AI searches the world settings' list, which was taken before the player's body existed.</summary>
    private void JoinCreatureList(SceneObject body)
    {
        // The main camera's Manager is preferred; a search of the runtime is the fallback.
        // Destroyed entries are cleared out before the new body is added, and the Contains test
        // prevents a double entry.
        var main = Camera.MainOf(Runtime)?.GetComponent<Manager>() ?? Runtime.FindObjectOfType<Manager>();
        if (main == null) return;
        main.creaturesList.RemoveAll(o => o.IsDestroyed);
        if (!main.creaturesList.Contains(body)) main.creaturesList.Add(body);
    }

    /// <summary>
    /// The level check runs before the creature's values are read. A level-up writes its new health
    /// to the creature at once, so the read that follows returns the new value instead of
    /// overwriting it with the old one.
    /// </summary>
    protected override void Update()
    {
        loop += Time.DeltaTime;
        if (loop > LevelCheckSeconds)
        {
            ExperienceUpdate();
            loop = 0f;
        }
        if (creature is { IsDestroyed: false } c)
        {
            health_current = c.health;
            food_current = c.food;
            water_current = c.water;
        }
        UIUpdate();
        DeveloperKeys();
    }

    /// <summary>
    /// Keypad1 adds 10000 experience once and then disarms itself; Keypad2 arms it again.
    /// </summary>
    private void DeveloperKeys()
    {
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Keypad1) && test)
        {
            currentExperience += 10000f;
            test = false;
        }
        if (input.GetKeyDown(Key.Keypad2) && !test) test = true;
    }

    /// <summary>
    /// Raises the level by at most one per call, however much experience there is. Fields are
    /// updated first, then the effects start, and the creature receives the new stats last.
    /// </summary>
    public void ExperienceUpdate()
    {
        if (currentExperience < nextLevelExperience || currentLevel >= levels.Length - 1) return;
        currentLevel += 1;
        // Half a second is shorter than LevelCheckSeconds, so the spent experience is cleared
        // before the next check could count it a second time.
        Invoke(nameof(ResetExperience), 0.5f);
        var r = levels[currentLevel - 1];
        var p = r.dinosaurParameter;
        // Keeps the share of health and adds a tenth of the new maximum: 50 of 100 becomes 0.6,
        // which at a maximum of 200 gives 120. It must run before health_max changes, since the
        // share is measured against the old maximum.
        health_current = (health_max > 0f ? health_current / health_max : 1f) + 0.1f;
        health_current *= p.maxHealth;
        health_max = p.maxHealth;
        attack = p.attack;
        bitePerExperience = p.bitePerExperience;
        levelUps.Add((currentLevel, Time.Time));
        if (r.canEvolve)
        {
            SetDamageText(player_name + "究极进化", EvolveColour);
            StartTask(EvolveDinosaurOverTime(r.evolvePrefab, evolveDuration));
        }
        StartTask(ScaleDinosaurOverTime(p.sizeMultiplier, 3f));
        CreatureParameterUpdate();
    }

    public void ResetExperience()
    {
        // Experience beyond the threshold is not carried over: 130 of a needed 100 also restarts
        // at 0.
        currentExperience = 0f;
        nextLevelExperience = levels[Math.Clamp(currentLevel - 1, 0, levels.Length - 1)].experienceToNextLevel;
    }

    public void UIUpdate()
    {
        if (healthBar != null) healthBar.FillAmount = Fraction(health_current, health_max);
        if (expBar != null)
        {
            float t = Fraction(currentExperience, nextLevelExperience);
            float f = expBar.FillAmount;
            // Closes part of the gap each frame, so the bar glides: a frame of 0.02 s covers 5 %
            // of it. The clamp keeps frames longer than 0.4 s from overshooting.
            expBar.FillAmount = f + (t - f) * Math.Clamp(Time.DeltaTime * 2.5f, 0f, 1f);
        }
        // Without a live creature the food and water bars keep their last fill.
        if (creature is { IsDestroyed: false } c)
        {
            if (foodBar != null) foodBar.FillAmount = Fraction(c.food, food_max);
            if (waterBar != null) waterBar.FillAmount = Fraction(c.water, water_max);
        }
        if (levelText != null && _shownLevel != currentLevel)
        {
            _shownLevel = currentLevel;
            levelText.Content = "Lv." + currentLevel;
        }
    }

    // A bar of an empty maximum reads empty rather than NaN.
    private static float Fraction(float value, float max) => max > 0f ? Math.Clamp(value / max, 0f, 1f) : 0f;

    /// <summary>
    /// Creature to fields, the same copy Update makes each frame, for callers that need the values
    /// at once.
    /// </summary>
    public void ParameterUpdate()
    {
        if (creature is not { IsDestroyed: false } c) return;
        health_current = c.health;
        food_current = c.food;
        water_current = c.water;
    }

    /// <summary>
    /// Fields to creature, the opposite direction. Skipping it after a level-up would let the next
    /// Update replace the new health with the creature's old one.
    /// </summary>
    public void CreatureParameterUpdate()
    {
        if (creature is not { IsDestroyed: false } c) return;
        c.health_max = health_max;
        c.health = health_current;
        c.attack = attack;
    }

    /// <summary>The pause button: shows the pause screen and stops game time.</summary>
    public void PauseGame()
    {
        var ui = UIManager.Instance;
        // Screens of another runtime count as absent, because the UI instance is static too.
        if (ui is not { IsDestroyed: false } || ui.Runtime != Runtime)
        {
            // A play scene started on its own has no screens: the button only stops and restarts time.
            Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;
            return;
        }
        ui.ShowUI<Pause_UI>("Pause_UI");
        GameStateManager.PauseGame(Time);
    }

    /// <summary>One floating text under <see cref="panel"/>; an all-zero colour is white, and alpha is always whole.</summary>
    public void SetDamageText(string text, Color colour)
    {
        // With no panel to hold it, the text goes to the log so the message is not lost.
        if (panel == null || panel.SceneObject.IsDestroyed)
        {
            Log.Info(text);
            return;
        }
        var template = Runtime.Resources.Load<Template>(DamageTextPath);
        if (template == null)
        {
            Log.Warning($"没有找到 {DamageTextPath}: {text}");
            return;
        }
        var o = Instantiate(template, panel);
        // A default Color sums to 0 and turns white, while opaque black sums to 1 through its
        // alpha and stays black.
        if (colour.R * colour.R + colour.G * colour.G + colour.B * colour.B + colour.A * colour.A < Angles.ZeroSquaredLength)
            colour = new Color(1f, 1f, 1f, 1f);
        var label = o.GetComponentInChildren<Text>();
        if (label == null) return;
        label.Color = new Color(colour.R, colour.G, colour.B, 1f);
        label.Content = text;
    }

    /// <summary>
    /// Finds the renderer whose first material the growth and evolution effects replace. Null when
    /// the child or its renderer is missing, in which case callers leave the materials alone.
    /// </summary>
    private static SkinnedMeshRenderer? Lod(SceneObject body) =>
        body.Transform.Find("LOD_0")?.SceneObject.GetComponent<SkinnedMeshRenderer>();
}
