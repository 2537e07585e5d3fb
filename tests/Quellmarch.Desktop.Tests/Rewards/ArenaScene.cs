/*
 * Holds a whole scene as JSON text, which DrawEndToEndTests writes to a scene file and then starts
 * the game with by name. Objects are tied together by id: the manager points to the draw's helper
 * and the wave spawner, the helper to the hero and the window, and the spawner to the timer label
 * it writes to. An id and the refs to it must therefore change together. The scene name must stay
 * equal to the SceneName of the tests, and the layout must keep to the 1280 × 720 reference size,
 * because the tests click and compare at fixed pixels.
 */
namespace Quellmarch.Desktop.Tests.Rewards;

/// <summary>
/// A small arena for the draw: a hero whose arrows clear a wave within seconds, a wave director with the
/// melee template, the HUD (the pause switch, a health bar and the wave timer at the top centre), the popup manager and the draw's window from their
/// templates, the catalogue and the draw controller.
/// </summary>
internal static class ArenaScene
{
    /// <summary>
    /// The numbers make a wave short and sure to end. Enemies appear 0.1 seconds apart, so the 20
    /// of a wave are out in about 2 seconds, and the farthest corner of the spawn area, (6, 4), is
    /// about 7.2 units from the hero, well within the attack range of 30. The high attack clears
    /// them quickly and the large health keeps the hero alive meanwhile. The timer is 400 wide,
    /// centred at x 640 and 10 below the top, so it covers x 440 to 840 and y 10 to 70, the area
    /// the wave test compares.
    /// </summary>
    public const string Json = """
        {
          "scene": "RewardsDraw",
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
                    "attackSpeed": 25,
                    "attackRange": 30,
                    "baseAttack": 1000,
                    "maxHealth": 100000
                  }
                }
              ],
              "children": [{ "id": "spawn", "name": "ArrowSpawnPoint", "transform": { "position": [0.3, 0.2] } }]
            },
            {
              "name": "HUD",
              "components": [
                { "type": "RectTransform" },
                { "type": "CanvasScaler", "fields": { "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5 } },
                { "type": "Canvas" },
                { "type": "UIManager", "fields": { "healthSlider": { "ref": "bar" } } }
              ],
              "children": [
                { "id": "bar", "name": "HealthBar", "components": [{ "type": "RectTransform", "fields": { "sizeDelta": [0, 0] } }, { "type": "Slider" }] },
                { "id": "hp", "name": "HealthText", "components": [{ "type": "RectTransform", "fields": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [360, 40], "anchoredPosition": [20, -20] } }, { "type": "Label" }, { "type": "ShowHealth", "fields": { "healthText": { "ref": "hp" } } }] },
                { "name": "PauseUI", "components": [{ "type": "RectTransform" }] },
                {
                  "id": "timer",
                  "name": "Timer",
                  "components": [
                    { "type": "RectTransform", "fields": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [400, 60], "anchoredPosition": [0, -10] } },
                    { "type": "Label", "fields": { "fontSize": 40, "bold": true, "alignment": "MiddleCenter", "outlineWidth": 0.1 } }
                  ]
                }
              ]
            },
            {
              "id": "spawner",
              "name": "EnemySpawner",
              "components": [{
                "type": "EnemySpawner",
                "fields": {
                  "timerText": { "ref": "timer" },
                  "spawnAreaMin": [-6, -4], "spawnAreaMax": [6, 4], "safeRadius": 2,
                  "normalWaveConfig": { "spawnInterval": 0.1, "enemyPrefabs": [{ "asset": "Prefabs/Enemies/Melee" }] }
                }
              }]
            },
            { "template": "Prefabs/UI/PopupManager" },
            { "id": "window", "template": "Prefabs/UI/GachaWindow" },
            { "id": "utils", "name": "GachaUtils", "components": [{ "type": "GachaUtils", "fields": { "player": { "ref": "hero" }, "resultWindow": { "ref": "window" } } }] },
            { "name": "GachaManager", "components": [{ "type": "GachaManager", "fields": { "gachaUtils": { "ref": "utils" }, "enemySpawner": { "ref": "spawner" } } }] }
          ]
        }
        """;
}
