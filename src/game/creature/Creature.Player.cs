/*
 * Runs the player's creature one control step at a time and leaves its decisions in animator
 * parameters, which Move and GetGroundPos later read. GetUserInputs goes through countdown, bite,
 * heading, action buttons and sleep in that order, so a bite renews the hunt after the countdown
 * has run. EatOrDrink relies on objTGT and posTGT, which FindPlayerFood fills, and a zero posTGT
 * means that no food is known. Rewards and sounds are gated by timers that this code compares and
 * resets.
 */
using System.Globalization;
using System.Numerics;
using Evosaur.Engine;
using Oru.ADParam;

// Player control: the stick, the virtual buttons and the keyboard turned into animator parameters, and the
// player's own actions (bite, eat, drink, growl, rest, sleep regeneration).
public abstract partial class Creature
{
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Orange = new(1f, 0.64705884f, 0f, 1f);
    public static readonly Color Blue = new(0f, 0f, 1f, 1f);

    public const string NothingToEatText = "没东西可以吃";
    public const string RestTitle = "提示";
    public const string RestQuestion = "要观看广告来休息吗？";

    /// <summary>Steps the "Hunt" state lasts after the last bite.</summary>
    public const int HuntSteps = 500;

    /// <summary>Degrees of body turn per unit of "Mouse X" while the right button steers.</summary>
    public const float MouseTurn = 22.5f;

    /// <summary>
    /// Atan2 returns radians, while the Turn parameter is in degrees.
    /// </summary>
    private const float Rad2DegPlayer = 57.29578f;

    // The sleep state's name, made once per species instead of every step.
    private StateName _sleepState;
    /// <summary>
    /// Starts full, so the first growl need not wait for the interval to pass.
    /// </summary>
    private float _growlTimer = GrowlSeconds;

    /// <summary>Shortest time between two growl sounds, about the length of one.</summary>
    public const float GrowlSeconds = 1.2f;
    /// <summary>
    /// The species _sleepState was built for. It is compared by reference, so assigning another
    /// string rebuilds the state name.
    /// </summary>
    private string? _sleepSpecies;

    /// <summary>One control step of the player's creature.</summary>
    public virtual void GetUserInputs(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep, int rise)
    {
        // Only the player's dinosaur takes the controls; a creature puppeteered by a developer tool has neither AI nor player.
        var a = anm;
        if (a == null || !isPlayer) return;
        var input = Runtime.Input;

        // 1. Behaviour countdown.
        if (behavior == "Repose" && a.GetInteger(MoveHash) != 0) behavior = "Player";
        else if (behaviorCount > 0f) behaviorCount -= 1f;
        else
        {
            // With the countdown spent, the target is dropped on each step; eating finds it again
            // later in the same step.
            objTGT = null;
            behavior = "Player";
            behaviorCount = 0f;
        }

        // 2. Bite.
        if (canAttack)
        {
            if (InputSimulation.GetButtonState("Attack") && !isEvolving)
            {
                // Holding the button renews the full count each step, so the 500 steps run from
                // the last step of biting.
                behaviorCount = HuntSteps;
                behavior = "Hunt";
                if (audioTimer_attack > audioDelayTime_attack)
                {
                    PlayStep(1);
                    audioTimer_attack = 0f;
                }
                a.SetBool(AttackHash, true);
            }
            else
            {
                a.SetBool(AttackHash, false);
            }
        }

        // 3. Movement and heading.
        float h = joyStick != null ? joyStick.m_HorizontalVirtualAxis : 0f;
        float v = joyStick != null ? joyStick.m_VerticalVirtualAxis : 0f;
        // NaN is unequal to zero and would count as movement below, sending an invalid heading to
        // the animator.
        if (!float.IsFinite(h)) h = 0f;
        if (!float.IsFinite(v)) v = 0f;
        float kh = input.GetAxis(Input.Horizontal);
        float kv = input.GetAxis(Input.Vertical);
        float mouseX = input.GetAxis(Input.MouseXAxis);
        if (!float.IsFinite(mouseX)) mouseX = 0f;
        bool steerByMouse = input.GetMouseButton(1);
        var mode = PlayInput.Mode(Runtime);
        bool anyMove = h != 0f || v != 0f || kh != 0f || kv != 0f;
        if (!anyMove)
        {
            a.SetInteger(MoveHash, 0);
            // Steering is relative to the current body yaw: a mouseX of 2 asks for 45 degrees
            // more.
            if (steerByMouse) a.SetFloat(TurnHash, Transform.EulerAngles.Y + mouseX * MouseTurn);
        }
        else if (steerByMouse)
        {
            if (mode is InputMode.Keyboard or InputMode.Joystick)
            {
                float f = mode == InputMode.Keyboard ? kv : v;
                // While the mouse steers, only forward input starts a run; the heading follows the
                // mouse either way.
                if (f > 0f) a.SetInteger(MoveHash, 2);
                a.SetFloat(TurnHash, Transform.EulerAngles.Y + mouseX * MouseTurn);
            }
        }
        else
        {
            float t = 0f;
            if (mode is InputMode.Keyboard or InputMode.Joystick)
            {
                float x = mode == InputMode.Keyboard ? kh : h;
                float y = mode == InputMode.Keyboard ? kv : v;
                // The stick direction is taken relative to the camera. Camera yaw 300 with x 1 and
                // y 0 gives 300 + 90 = 390; the value is not wrapped, so readers must compare
                // headings round the circle.
                if (camera != null) t = camera.EulerAngles.Y + MathF.Atan2(x, y) * Rad2DegPlayer;
                // anyMove covers both devices but x and y only the active one, so both can be zero
                // here, and then no step sounds.
                if ((x != 0f || y != 0f) && audioTimer_step > audioDelayTime_step)
                {
                    PlayStep(0);
                    audioTimer_step = 0f;
                }
            }
            a.SetInteger(MoveHash, 2);
            a.SetFloat(TurnHash, t);
        }

        // 4. Action buttons; the first that applies wins.
        _growlTimer += Time.DeltaTime;
        if (InputSimulation.GetButtonState("Growl") && !isEvolving)
        {
            rndIdle = 1;
            // One growl at a time, not one a step while the button is held.
            if (_growlTimer > GrowlSeconds)
            {
                PlayStep(FootstepAudioDataSO.GrowlIndex);
                _growlTimer = 0f;
            }
        }
        else if (InputSimulation.GetButtonState("Eat") && !isEvolving) EatOrDrink(a, eat, drink);
        else if (InputSimulation.GetButtonState("Sleep") && !onAttack && !isEvolving) AskToRest(a, sleep);
        else
        {
            // Forgetting the position makes the next Eat press search afresh.
            a.SetInteger(IdleHash, 0);
            posTGT = Vector3.Zero;
        }

        // 5. Sleeping regenerates.
        if (!ReferenceEquals(_sleepSpecies, specie))
        {
            _sleepSpecies = specie;
            _sleepState = new StateName(specie + "|Sleep");
        }
        if (_sleepState.Matches(OnAnm))
        {
            behavior = "Repose";
            // Gain per step grows with the health pool. A maximum of 1000 falls in the middle
            // band, so 0.5 a step refills it from empty in 2000 steps.
            float gain = health_max < 500f ? 0.1f : health_max < 2500f ? 0.5f : 2.5f;
            health = Math.Clamp(health + gain, 0f, health_max);
        }
    }

    /// <summary>
    /// Water takes precedence over a carcass: on water the method drinks and returns, even when
    /// food is in reach.
    /// </summary>
    private void EatOrDrink(Animator a, int eat, int drink)
    {
        if (posTGT.LengthSquared() < Angles.ZeroSquaredLength) FindPlayerFood();

        if (isOnWater)
        {
            a.SetInteger(IdleHash, drink);
            // The drinking pose is set every step, but the gain comes only once loop_action passes
            // 100, and taking it restarts the wait.
            if (loop_action > 100f)
            {
                loop_action = 0f;
                if (water < 100f)
                {
                    behavior = "Water";
                    water = Math.Clamp(water + 10f, 0f, 100f);
                    SetDamageText("喝了口水，水分 + 10", Blue);
                }
                if (food < 25f)
                {
                    food = Math.Clamp(food + 5f, 0f, 100f);
                    SetDamageText("喝了口水，食物 + 5 (食物 < 25%)", Orange);
                }
                posTGT = Vector3.Zero;
            }
            return;
        }

        if (posTGT.LengthSquared() < Angles.ZeroSquaredLength)
        {
            // A shorter wait than for eating, which still keeps the message from repeating every
            // step.
            if (loop_action > 10f)
            {
                loop_action = 0f;
                SetDamageText(NothingToEatText, Yellow);
            }
            return;
        }

        a.SetInteger(IdleHash, eat);
        behavior = "Food";
        // A carcass without an Enemy component still plays the eating pose but yields nothing.
        var e = Exists(objTGT) ? objTGT!.GetComponent<Enemy>() : null;
        var pm = ParameterManager.Of(Runtime);
        if (e != null && pm != null && loop_action > 100f)
        {
            loop_action = 0f;
            // Three caps in turn: the bite limit, the room left in this level, and what the
            // carcass still holds. With 30 per bite, limit 20, progress 90 of 100 and 5 left, g
            // goes 20, 10, 5. The inner Max calls matter because Math.Clamp throws when its upper
            // bound is below its lower one.
            float g = Math.Clamp(e.bitedExperience, 0f, pm.bitePerExperience);
            g = Math.Clamp(g, 0f, MathF.Max(0f, pm.nextLevelExperience - pm.currentExperience));
            g = Math.Clamp(g, 0f, MathF.Max(0f, e.stillExperience));
            pm.currentExperience += g;
            // The carcass loses exactly what the player gains, so repeated bites cannot draw more
            // than it held.
            e.stillExperience -= g;
            SetDamageText("获得进化点数: " + g.ToString(CultureInfo.InvariantCulture), Yellow);
            food = Math.Clamp(food + 10f, 0f, 100f);
            SetDamageText("吃了点东西，食物 + 10", Orange);
            if (water < 25f)
            {
                water = Math.Clamp(water + 5f, 0f, 100f);
                SetDamageText("吃了点东西，水分 + 5 (水分 < 25%)", Blue);
            }
        }
        // Cleared after each step, so reach is checked again on the next one and walking away ends
        // the meal.
        posTGT = Vector3.Zero;
    }

    private void AskToRest(Animator a, int sleep)
    {
        PromptManager.SetPrompt(RestTitle, RestQuestion, true, () =>
        {
            var ads = ADSDK.Instance;
            if (ads == null || ads.IsDestroyed)
            {
                Log.Warning("ADSDK 不存在，无法观看广告休息。");
                return;
            }
            ads.Reward(() =>
            {
                // The reward arrives later, after the prompt and the advert, and the creature may
                // have been destroyed by then.
                if (IsDestroyed) return;
                a.SetInteger(IdleHash, sleep);
                // A creature that is moving when the reward arrives does not lie down.
                if (a.GetInteger(MoveHash) != 0) a.SetInteger(IdleHash, 0);
            });
        });
    }

    /// <summary>The first dead creature of the world's list within reach of the head.</summary>
    public bool FindPlayerFood()
    {
        // Takes the first match in list order, not the nearest. Reach is boxscale.Z, which
        // SetScale doubles for the player.
        var list = main?.creaturesList;
        if (list != null && Head != null)
        {
            var head = Head.Position;
            for (int i = 0; i < list.Count; i++)
            {
                var o = list[i];
                if (!Exists(o) || o == SceneObject) continue;
                if (Vector3.Distance(o.Transform.Position, head) > boxscale.Z) continue;
                var c = o.GetComponent<Creature>();
                if (c == null || !c.isDead) continue;
                objTGT = o;
                // Reach was measured to the root, but the remembered position is the centre of
                // mass where there is a body.
                posTGT = c.body != null ? c.body.WorldCenterOfMass : o.Transform.Position;
                return true;
            }
        }
        // Clearing both fields is how callers that ignore the return value learn that nothing was
        // found.
        objTGT = null;
        posTGT = Vector3.Zero;
        return false;
    }

    private void PlayStep(int index)
    {
        var audio = AudioManager.Instance;
        // The instance is shared statically, so the Runtime check avoids playing through a manager
        // that belongs to another runtime.
        if (audio is { IsDestroyed: false } && audio.Runtime == Runtime) audio.PlayFootstepAudio(index);
    }

    /// <summary>A floating message through the progression manager, or the log when the scene has none.</summary>
    protected virtual void SetDamageText(string text, Color colour)
    {
        var pm = ParameterManager.Of(Runtime);
        if (pm != null) pm.SetDamageText(text, colour);
        else Log.Info(text);
    }
}
