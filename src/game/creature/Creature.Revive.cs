using System.Collections;
using Evosaur.Engine;

// The revive of the player's creature: game time stops while the question is open.
public abstract partial class Creature
{
    /// <summary>Seconds of game time the bite shield lasts after a revive.</summary>
    public const float ShieldSeconds = 3f;

    /// <summary>Stops the game, asks the revive question and brings the creature back with a short bite shield.</summary>
    public virtual IEnumerator HandleReBornRequest()
    {
        Time.TimeScale = 0f;
        Task<bool> answer;
        if (RequestHandler.Instance is { IsDestroyed: false } handler) answer = handler.SendReBornRequest();
        else
        {
            // Nobody to ask: revive without the advert rather than leave the world stopped.
            Log.Warning("没有复活面板，直接复活（不保留经验）");
            answer = Task.FromResult(false);
        }
        yield return Wait.Until(() => answer.IsCompleted);

        bool r = answer.Result;
        Log.Info("复活请求结果：" + (r ? "True" : "False"));
        Time.TimeScale = 1f;
        if (!r && ParameterManager.Instance is { } pm) pm.currentExperience = 0f;
        isDead = false;
        isInfinite = true;
        health = health_max;
        SetDamageText(Name + (r ? " 王者归来！" : " 涅槃重生！"), default);

        yield return Wait.GameSeconds(ShieldSeconds);
        isInfinite = false;
    }
}
