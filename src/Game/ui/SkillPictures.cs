namespace Yumlira.Game;

/// <summary>
/// The picture of each skill, keyed by the server's upgrade id (1 knife, 2 oven, 3 stove,
/// 4 pastry, 5 spices, 6 plating). The recipe card, the upgrade offer and the upgrades page all
/// read this one table, so a skill looks the same everywhere.
/// </summary>
public static class SkillPictures
{
    static readonly string[] ById = { "", "skill_knife", "skill_oven", "skill_fire", "skill_whisk", "skill_salt", "skill_pan" };

    /// <summary>The picture name of the skill, or "" for an id the game does not know.</summary>
    public static string For(int upgradeId) => upgradeId > 0 && upgradeId < ById.Length ? ById[upgradeId] : "";
}
