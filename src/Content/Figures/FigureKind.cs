namespace Vesk.Content.Figures;

/// <summary>Every figure there is; each is registered as the template "Figures/" + its name.</summary>
public enum FigureKind
{
    Male,
    Female,
    Zombie,
    BossGround,
    BossFlying,
    BossMelee,
    BossClown,
    PetGround,
    PetWater,
    PetFlying,
}
