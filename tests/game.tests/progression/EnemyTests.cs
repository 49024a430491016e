/*
 * Covers what surrounds an enemy's life: the stats it takes from its level's row, the removal of
 * its eaten body, the growth of the level table and the targets a group hands its members. The
 * enemy and group tests build their objects inside a Template, which sets the fields before the
 * object is handed over, and then read the results. The enemy tests run in a player world that is
 * stepped by hand, while the table test needs only a bare runtime.
 */
using Evosaur.Engine;
using Evosaur.Game.Content;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class EnemyTests
{
    /// <summary>
    /// Levels count from one, so level 3 is checked against row index 2. The isTest case keeps the
    /// row's health, size and experience; only its attack becomes 0 and its body kinematic.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(13, false)]
    public void An_enemy_takes_its_rows_stats_and_a_test_dummy_neither_bites_nor_moves(int level, bool isTest)
    {
        using var w = PlayerWorld.Create();
        w.Steps(1);
        Enemy? e = null;
        w.Runtime.Instantiate(new Template("Enemy", r =>
        {
            var o = DinoRig.Build(r, "Bary");
            e = o.AddComponent<Enemy>();
            e.level = level;
            e.isTest = isTest;
            return o;
        }));
        // No step has run since Instantiate, so these checks also require the row to have been
        // applied during creation.
        var row = w.Manager.levelData!.levels[level - 1].dinosaurParameter;
        var c = e!.creature!;
        Assert.Equal(row.maxHealth, c.health_max);
        Assert.Equal(row.maxHealth, c.health);
        Assert.Equal(isTest ? 0f : row.attack, c.attack);
        Assert.Equal(row.bitedExperience, e.stillExperience);
        Assert.Equal(row.sizeMultiplier, e.Transform.LocalScale.X, 4);
        Assert.Equal(isTest, c.body!.IsKinematic);
        w.Steps(2);
        Assert.Equal(row.sizeMultiplier, c.size, 4); // the creature measured itself at the row's size
    }

    /// <summary>
    /// The checks at 1.9 and 2.1 seconds bracket the two-second delay. The other body keeps 1 point
    /// of experience and must still be there after 7.1 seconds, so being dead is not enough for
    /// removal.
    /// </summary>
    [Fact]
    public void A_body_eaten_up_is_removed_two_seconds_later_and_a_half_eaten_one_stays()
    {
        using var w = PlayerWorld.Create();
        w.Steps(1);
        var eaten = w.DeadEnemy(0f, 30f);
        var half = w.DeadEnemy(10f, 30f);
        half.stillExperience = 1f;
        eaten.stillExperience = 0f;
        w.Seconds(1.9f);
        Assert.False(eaten.SceneObject.IsDestroyed);
        w.Seconds(0.2f);
        Assert.True(eaten.SceneObject.IsDestroyed);
        w.Seconds(5f);
        Assert.False(half.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_level_table_grows_every_row_and_evolves_twice()
    {
        using var rt = new Runtime(new RuntimeOptions { StorePath = GameWorld.NewStorePath() });
        var table = LevelTable.Build(rt);
        Assert.True(table.levels.Length >= 12);
        Assert.Equal(2, table.levels.Count(l => l.canEvolve));
        for (int i = 1; i < table.levels.Length; i++)
        {
            var (a, b) = (table.levels[i - 1].dinosaurParameter, table.levels[i].dinosaurParameter);
            Assert.True(b.maxHealth > a.maxHealth && b.attack > a.attack && b.sizeMultiplier > a.sizeMultiplier, $"row {i} does not grow");
        }
        Assert.Equal(1, LevelTable.LevelForSize(table, 0.55f));
        // With levels counted from one, Length - 1 is the row before the last: a table of 12 rows
        // would stop at 11.
        Assert.Equal(table.levels.Length - 1, LevelTable.LevelForSize(table, 9f)); // never the bounding last row
    }

    /// <summary>
    /// The four members include a Marker without a Creature. It receives no list of its own but
    /// still appears as a target in the others', which is why each creature ends up with three
    /// entries.
    /// </summary>
    [Fact]
    public void A_group_makes_every_member_a_target_of_every_other()
    {
        using var w = CreatureWorld.WithTerrain();
        var members = new List<SceneObject>
        {
            w.Spawn<DrivenCarn>(0f, 0f).SceneObject,
            w.Spawn<DrivenCarn>(10f, 0f).SceneObject,
            w.Runtime.CreateObject("Marker"),
            w.Spawn<DrivenCarn>(20f, 0f).SceneObject,
        };
        // An entry from before the grouping. The later count of 3 and the check on type and range
        // hold only if the group replaces the list instead of adding to it.
        members[0].GetComponent<Creature>()!.targetEditor.Add(new TargetEditor(null, TargetType.Enemy, 9));
        w.Runtime.Instantiate(new Template("Group", r =>
        {
            var o = r.CreateObject("Group");
            var g = o.AddComponent<SetAITarget>();
            g.creatures = members;
            g.targetType = TargetType.Friend;
            g.maxRange = 0;
            return o;
        }));
        foreach (var o in members)
        {
            var c = o.GetComponent<Creature>();
            if (c == null) continue;
            Assert.Equal(3, c.targetEditor.Count);
            Assert.DoesNotContain(c.targetEditor, t => t._Target == o);
            Assert.All(c.targetEditor, t => Assert.Equal((TargetType.Friend, 0), (t._TargetType, t.MaxRange)));
            // The targets must also keep the order of the member list, with the creature itself
            // left out.
            Assert.Equal(members.Where(m => m != o), c.targetEditor.Select(t => t._Target!));
        }
    }
}
