/*
 * Selects a damage number's style; DamagePopUp shows unlisted values as Normal.
 */
namespace Quellmarch.Game.Enemies;

public enum DamageType
{
    Normal = 0,
    Critical = 1,
    Magic = 2,
}
