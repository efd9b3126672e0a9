using Mirovale.Engine;
using Mirovale.Game;

namespace Mirovale.Content.Units;

/// <summary>
/// Checks the unit and effect templates for what the game looks up in them: the unit component first
/// on its object, the named weapons, hats, riders, shields and horse skins, a weapon slot and a hit
/// spark outside it for every melee unit, and an effect with particles for every pool tag the game
/// spawns. Every fault is reported at once, each with its template's name, so one run shows them all.
/// </summary>
public static class TemplateCheck
{
    private static readonly string[] KnightWeapons = ["Punch", "gay", "scimitar", "Sword", "chuy_gai"];
    private static readonly string[] CavalryWeapons = ["kiem", "pike", "chariot"];
    private static readonly string[] RangerWeapons = ["Bullet", "Knife", "cungLv1", "cungLv2", "Boom"];
    private static readonly string[] Hats = ["mu_1", "mu_2", "mu_3", "mu_4", "mu_5"];
    private static readonly string[] Sides = ["Team1", "Team2"];

    /// <summary>The effect tags the game spawns from the pool by name.</summary>
    public static readonly string[] SpawnedEffects = [Human.FxDead, Bullet.FxBomb, Bullet.FxImpact];

    /// <summary>Every fault found, "template: what is wrong"; empty when the templates are sound.</summary>
    public static List<string> Run(UnitTemplateSet units, IReadOnlyDictionary<string, GameObject?> effects)
    {
        var faults = new List<string>();
        foreach (var t in units.Soldiers) Unit(t, faults);
        foreach (var t in units.Bosses) Unit(t, faults);
        foreach (var tag in SpawnedEffects)
            if (!effects.ContainsKey(tag)) faults.Add($"{tag}: the game spawns this effect but no pool holds it");
        foreach (var (tag, template) in effects) Effect(tag, template, faults);
        return faults;
    }

    private static void Unit(GameObject t, List<string> faults)
    {
        void Fault(string what) => faults.Add($"{t.name}: {what}");
        var behaviours = t.GetComponents<MonoBehaviour>();
        if (behaviours.Length == 0 || behaviours[0] is not Human)
        {
            Fault("the unit component is not the first on the object (the game takes the first fighter it finds)");
            if (t.GetComponent<Human>() is null) return;
        }
        var unit = t.GetComponent<Human>()!;
        if (t.tag != "Soldier") Fault($"tagged '{t.tag}' instead of 'Soldier'");
        if (t.GetComponent<FindTarget>() is null) Fault("no target finder");
        if (t.GetComponent<Animator>() is not { controller: not null }) Fault("no animator with a controller");
        if (t.GetComponent<BoxCollider>() is not { isTrigger: true }) Fault("no body volume (a trigger box)");
        if (unit is BossSolider) return;

        string[] weapons = unit switch { Cavalry => CavalryWeapons, Ranger => RangerWeapons, _ => KnightWeapons };
        if (unit.SlotWeapon == null) Fault("no weapon slot");
        else
            foreach (var w in weapons)
            {
                var piece = unit.SlotWeapon.transform.Find(w);
                if (piece is null) Fault($"no weapon '{w}' under SlotWeapon");
                else if (piece.GetComponent<Weapon>() is null) Fault($"'{w}' under SlotWeapon is no weapon");
            }
        if (unit.SlotHat == null) Fault("no hat slot");
        else
            foreach (var side in Sides)
                foreach (var hat in Hats)
                    if (unit.SlotHat.transform.Find(side + "/" + hat) is null) Fault($"no hat '{side}/{hat}' under SlotHat");

        if (unit is not Ranger)
            foreach (var w in t.GetComponentsInChildren<MleeWeapon>(true))
            {
                if (w.GetComponent<BoxCollider>() is not { isTrigger: true }) Fault($"melee weapon '{w.name}' has no hit volume");
                if (w.particleCollider == null) Fault($"melee weapon '{w.name}' has no hit spark");
                else if (unit.SlotWeapon != null && w.particleCollider.transform.IsChildOf(unit.SlotWeapon.transform))
                    Fault($"the hit spark of '{w.name}' is inside SlotWeapon, which choosing a weapon hides");
            }

        if (unit is Cavalry cavalry)
        {
            foreach (var rider in new[] { "soldier1", "soldier2" })
                if (t.transform.FindDeep(rider) is null) Fault($"no rider '{rider}'");
            foreach (var side in Sides)
                for (int n = 1; n <= 4; n++)
                    if (t.transform.Find($"{side}/ngua_giap_sat{n}") is null) Fault($"no horse skin '{side}/ngua_giap_sat{n}'");
            if (cavalry.SlotWeaponLeftHand == null) Fault("no shield slot");
            else
                foreach (var shield in new[] { "khien1", "khien2" })
                    if (cavalry.SlotWeaponLeftHand.transform.Find(shield) is null) Fault($"no shield '{shield}' under SlotWeaponLeftHand");
        }
        else if (t.GetComponent<UpdateSkin>() is not { Team1: not null, Team2: not null }) Fault("no skin for each side");
    }

    private static void Effect(string tag, GameObject? template, List<string> faults)
    {
        if (template == null) { faults.Add($"{tag}: the pool has no template"); return; }
        if (template.name != tag) faults.Add($"{tag}: the template is named '{template.name}'");
        if (template.GetComponentsInChildren<ParticleSystem>(true).Length == 0) faults.Add($"{tag}: the effect has no particles");
    }

    /// <summary>Logs what the check finds (debug start-ups): each fault as an error, else one line.</summary>
    public static void Log(World world, List<string> faults)
    {
        if (faults.Count == 0) world.Log.Info("template check: every unit and effect template is sound");
        foreach (var f in faults) world.Log.Error("template check: " + f);
    }
}
