using System.Numerics;
using Quellmarch.Engine.Core;

namespace Quellmarch.Game.Enemies;

// Surface agreed between the enemies and skills work; the enemies' owner fills in the behaviour.
public class DamagePopUp : Behaviour
{
    public static DamagePopUp? Instance => World.Current?.Services.Resolve<DamagePopUp>("DamagePopUp");

    public void ShowDamage(float damage, Vector3 position, DamageType type) => _ = (damage, position, type);
}
