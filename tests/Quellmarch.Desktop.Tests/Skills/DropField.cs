/*
 * Holds a scene as JSON text in which the hero's arrows kill a single enemy at a known place, so
 * that what follows the kill can be looked for there. The enemy comes from the melee template, and
 * its overrides replace just the named fields of the Enemy component.
 */
namespace Quellmarch.Desktop.Tests.Skills;

/// <summary>A still camera over the hero and one weak unit 2.5 units to its right that the hero's arrows kill at once.</summary>
internal static class DropField
{
    /// <summary>
    /// The enemy stands 2.5 units away, inside the attack range of 5, so the hero need not move.
    /// Its health of 10 equals the hero's base attack. Zero speed and canMove false keep it in
    /// place until it dies.
    /// </summary>
    public const string Json = """
        {
          "scene": "SkillsDrop",
          "objects": [
            { "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] }, "components": [{ "type": "Camera" }] },
            { "name": "Background", "components": [{ "type": "SpriteRenderer", "fields": { "sprite": { "asset": "Sprites/Field/ground" }, "sortingLayerName": "Background" } }] },
            {
              "id": "hero",
              "name": "Hero",
              "tag": "Player",
              "layer": "player",
              "components": [
                { "type": "SpriteRenderer", "fields": { "sprite": { "asset": "Sprites/Hero/hero_idle" }, "sortingLayerName": "Characters", "sortingOrder": 1 } },
                { "type": "CircleCollider2D", "fields": { "radius": 0.45 } },
                { "type": "Body2D", "fields": { "bodyType": "Kinematic" } },
                {
                  "type": "Player",
                  "fields": {
                    "arrowPrefab": { "asset": "Prefabs/Arrow" },
                    "arrowSpawnPoint": { "ref": "spawn" },
                    "enemyLayer": ["enemy"],
                    "attackRange": 5,
                    "baseAttack": 10
                  }
                }
              ],
              "children": [{ "id": "spawn", "name": "ArrowSpawnPoint", "transform": { "position": [0.3, 0.2] } }]
            },
            {
              "template": "Prefabs/Enemies/Melee",
              "transform": { "position": [2.5, 0] },
              "overrides": [{ "type": "Enemy", "fields": { "health": 10, "moveSpeed": 0, "canMove": false } }]
            }
          ]
        }
        """;
}
