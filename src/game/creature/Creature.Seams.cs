using System.Collections;
using Evosaur.Engine;

// Calls into behaviour that lives elsewhere in the game. Each does nothing here yet; the comment says which
// behaviour fills it in.
public abstract partial class Creature
{
    /// <summary>One thinking step of a computer-controlled creature. The AI's target search and behaviours fill this in.</summary>
    public virtual void AICore(int idle1, int idle2, int idle3, int idle4, int eat, int drink, int sleep) { }

    /// <summary>One contact report while the body touches something. Collision damage fills this in.</summary>
    public virtual void ManageCollision(Collision col) { }

    /// <summary>The revive flow of the player's creature. The revive question and game stage fill this in.</summary>
    public virtual IEnumerator HandleReBornRequest() { yield break; }
}
