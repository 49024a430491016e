using Evosaur.Engine;

/// <summary>Makes every member of a group a custom target (enemy or friend) of every other member.</summary>
public class SetAITarget : Component
{
    public List<SceneObject> creatures = new();
    public TargetType targetType = TargetType.Enemy;
    public int maxRange;

    protected override void Awake()
    {
        foreach (var o in creatures)
        {
            if (o == null || o.IsDestroyed) continue;
            var c = o.GetComponent<Creature>();
            if (c == null) continue;
            c.targetEditor = new List<TargetEditor>();
            foreach (var o2 in creatures)
                if (o2 != o && o2 != null) c.targetEditor.Add(new TargetEditor(o2, targetType, maxRange));
        }
    }
}
