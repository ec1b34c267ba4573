namespace Dragstrip.Game.Career;

/// <summary>The bosses' item: the boss being fought, with a box per race of that boss, ticked as they are won.</summary>
public class BossRaceMapItem : RaceMapItem
{
    public new const string TemplatePath = "Prefabs/MapItems/BossRaceMapItem";

    public CheckboxGroup? checkboxes;

    public static new BossRaceMapItem? Create() => Spawn<BossRaceMapItem>(TemplatePath);

    public override void Setup<T>(RaceGroup<T> group)
    {
        base.Setup(group);
        if (group is not BossRaceGroup bosses || checkboxes == null) return;
        BossCompletion c = bosses.GetCurrentBossCompletion();
        checkboxes.Set(c.totalSteps, c.currentStep);
    }
}
