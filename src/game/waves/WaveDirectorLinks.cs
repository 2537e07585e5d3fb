using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;
using Quellmarch.Game.UI;

namespace Quellmarch.Game.Waves;

/// <summary>
/// Joins a wave director placed from a template to the game scene it lands in: the play field bounds the
/// spawn area, and the wave and time labels move onto the HUD canvas.
/// </summary>
public class WaveDirectorLinks : Behaviour
{
    public EnemySpawner? spawner;

    /// <summary>Labels of the template that belong on the HUD; they keep their layout there.</summary>
    public List<SceneObject?> hudLabels = [];

    // Before any frame, so the first spawn already sees the field.
    protected override void Awake()
    {
        if (spawner is null || spawner.spawnAreaBackground is not null)
        {
            return;
        }

        SceneObject? field = World?.FindObjectOfType<BackgroundBoundary>()?.SceneObject;
        if (field is null)
        {
            Log.Warning("No play field (BackgroundBoundary) in the scene; enemies spawn in the wave director's own rectangle.");
            return;
        }

        EnsureSpawnShape(field);
        spawner.spawnAreaBackground = field;
    }

    // After the template's own children have come alive under it.
    protected override void Start()
    {
        Transform? hud = World?.FindObjectOfType<UIManager>()?.Transform;
        if (hud is null)
        {
            Log.Warning("No HUD (UIManager) in the scene; the wave and time labels stay on the wave director.");
            return;
        }

        // First in the HUD, so the pause panel and the defeat screen cover them.
        for (int i = hudLabels.Count - 1; i >= 0; i--)
        {
            if (hudLabels[i] is { } label)
            {
                label.Transform.SetParent(hud, worldPositionStays: false);
                label.Transform.SetAsFirstSibling();
            }
        }
    }

    /// <summary>
    /// A field drawn only as a picture gets a box the size of the picture. The box is switched off: it only
    /// measures the field and never touches anything.
    /// </summary>
    private static void EnsureSpawnShape(SceneObject field)
    {
        if (field.GetComponent<Collider2D>() is not null)
        {
            return;
        }

        if (field.GetComponent<SpriteRenderer>() is not { sprite: { } picture })
        {
            Log.Warning($"The play field \"{field.Name}\" shows no picture; enemies spawn in the wave director's own rectangle.");
            return;
        }

        BoxCollider2D box = field.AddComponent<BoxCollider2D>();
        box.Enabled = false;
        box.Size = picture.Size;
    }
}
