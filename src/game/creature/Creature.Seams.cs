using Evosaur.Engine;

// Calls into behaviour that lives elsewhere in the game. Each does nothing here yet; the comment says which
// behaviour fills it in.
public abstract partial class Creature
{
    /// <summary>One control step of the player's creature. Player control (joystick, buttons, keys) fills this in.</summary>
    public virtual void GetUserInputs(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep, int rise) { }

    /// <summary>A floating message. The progression manager's floating text fills this in.</summary>
    protected virtual void SetDamageText(string text, Color colour) { }
}
