/*
 * Sizes the background from its sprite, then hangs four static box colliders under this object as
 * children, one per edge. Start runs CreateBoundaries, which asks GetSpriteSize for the extent and
 * stops if it is zero. Each call creates new walls and removes none.
 */
using System.Numerics;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Rendering;

namespace Quellmarch.Game.UI;

/// <summary>Walls in the play field along the edges of the background picture, once, before the first frame.</summary>
public class BackgroundBoundary : Behaviour
{
    private const string WallLayer = "wall";
    private const float SizeTolerance = 1e-5f;

    public float verticalOffset = 1f;
    public float thickness = 0.015625f;
    public float extraLength = 10f;

    /// <summary>Editor aid only; the game draws no outline.</summary>
    public bool showDebugGizmos = true;

    protected override void Start() => CreateBoundaries();

    public void CreateBoundaries()
    {
        Vector2 size = GetSpriteSize();
        // Comparing squared values gives the same answer as comparing lengths without a square
        // root; a missing sprite arrives here as zero.
        if (size.LengthSquared() < SizeTolerance * SizeTolerance)
        {
            return;
        }

        float w = size.X;
        float h = size.Y;
        // The side walls are longer than the picture and shifted up: with h = 10 and the defaults
        // they are 20 long, centred at 1, and span -9 to 11, past the top and bottom walls at 5
        // and -5.
        CreateWall("RightBoundary", new Vector2(w / 2f, verticalOffset), new Vector2(thickness, h + extraLength));
        CreateWall("LeftBoundary", new Vector2(-w / 2f, verticalOffset), new Vector2(thickness, h + extraLength));
        CreateWall("TopBoundary", new Vector2(0f, h / 2f), new Vector2(w, thickness));
        CreateWall("BottomBoundary", new Vector2(0f, -h / 2f), new Vector2(w, thickness));
    }

    /// <summary>The background's size in world units at its local scale; zero when it shows no sprite.</summary>
    public Vector2 GetSpriteSize()
    {
        if (GetComponent<SpriteRenderer>() is not { sprite: { } sprite })
        {
            Log.Error($"Background object \"{SceneObject.Name}\" has no SpriteRenderer or sprite.");
            return Vector2.Zero;
        }

        Vector3 scale = Transform.LocalScale;
        // Pixels become units, then take the scale: 800 pixels at 100 per unit and scale 1.5 give
        // 12. CameraFollow limits the view with this same size.
        return new Vector2(
            sprite.Region.Width / sprite.PixelsPerUnit * scale.X,
            sprite.Region.Height / sprite.PixelsPerUnit * scale.Y);
    }

    private void CreateWall(string name, Vector2 localPosition, Vector2 size)
    {
        SceneObject wall = SceneObject.Create(name, Transform);
        wall.LayerName = WallLayer;
        wall.Transform.LocalPosition = new Vector3(localPosition, 0f);
        wall.AddComponent<Body2D>().BodyType = BodyType.Static;
        wall.AddComponent<BoxCollider2D>().Size = size;
    }
}
