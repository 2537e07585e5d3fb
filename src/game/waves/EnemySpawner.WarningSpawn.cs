/*
 * Runs one delayed spawn as a two-step routine. Set loads the details and rewinds it, the first
 * MoveNext puts up the marker and yields the wait, and the second removes the marker, spawns the
 * unit and hands the body back to the spawner's spares.
 */
using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Routines;

namespace Quellmarch.Game.Waves;

public partial class EnemySpawner
{
    /// <summary>
    /// One spawn behind its warning marker as a routine body: the marker for <see cref="WarningSeconds"/>,
    /// then the unit. A wave spawns one every second or so, so bodies and their handles are kept and reused.
    /// </summary>
    private sealed class WarningSpawn(EnemySpawner spawner) : IEnumerator
    {
        private static readonly WaitForSeconds Warning = new(WarningSeconds);

        private Template? unit;
        private Template? marker;
        private Vector3 position;
        private Quaternion rotation;
        private bool isBoss;
        private LifeRef<SceneObject> warning;
        private int step;

        public Routine? Routine { get; set; }

        public object? Current { get; private set; }

        public void Set(Template? unit, Vector3 position, Quaternion rotation, bool isBoss, Template marker)
        {
            this.unit = unit;
            this.position = position;
            this.rotation = rotation;
            this.isBoss = isBoss;
            this.marker = marker;
            step = 0;
        }

        public bool MoveNext()
        {
            if (step == 0)
            {
                step = 1;
                // Without a current world there is no marker, but the wait and the spawn still
                // follow.
                warning = new LifeRef<SceneObject>(World.Current?.Pools.Take(marker, position, rotation));
                Current = Warning;
                return true;
            }

            if (step == 1)
            {
                step = 2;
                // The marker may have gone during the wait, so it is destroyed only if still
                // alive.
                if (warning.Target is { } shown)
                {
                    Destroy(shown);
                }

                // The fields are cleared so that a spare body holds on to no templates.
                Template? spawning = unit;
                warning = default;
                unit = null;
                marker = null;
                spawner.SpawnAtPosition(spawning, position, rotation, isBoss);
                // Comes last because a body among the spares may be given new details through Set.
                spawner.spareSpawns.Push(this);
            }

            Current = null;
            return false;
        }

        /// <summary>
        /// Rewinds the step only; a finished body has lost its templates and needs Set.
        /// </summary>
        public void Reset() => step = 0;
    }
}
