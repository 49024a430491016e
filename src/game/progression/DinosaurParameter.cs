/// <summary>The stats of one level: the player's at that level, and those of computer-controlled dinosaurs of it.</summary>
[Serializable]
public class DinosaurParameter
{
    public int maxHealth = 100;
    public int attack = 10;
    public float sizeMultiplier = 1f;
    public int bitedExperience;
    public int bitePerExperience;

    /// <summary>The five values as one record, for editing tools.</summary>
    public readonly record struct UpgradeAttributes(int MaxHealth, int Attack, float SizeMultiplier, int BitedExperience, int BitePerExperience);

    public UpgradeAttributes GetUpgradeAttributes() => new(maxHealth, attack, sizeMultiplier, bitedExperience, bitePerExperience);

    public void SetUpgradeAttributes(UpgradeAttributes a)
    {
        maxHealth = a.MaxHealth;
        attack = a.Attack;
        sizeMultiplier = a.SizeMultiplier;
        bitedExperience = a.BitedExperience;
        bitePerExperience = a.BitePerExperience;
    }
}
