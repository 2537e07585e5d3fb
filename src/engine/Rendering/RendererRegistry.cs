namespace Quellmarch.Engine.Rendering;

/// <summary>The world's enabled cameras and renderers, kept in the order the world pass needs them.</summary>
internal sealed class RendererRegistry
{
    private const int KeyLead = 32;

    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private DrawEntry[] entries = new DrawEntry[256];
    private Camera[] camerasByDepth = new Camera[4];
    private long nextRegistration;

    public int RendererCount => renderers.Count;

    public IReadOnlyList<Camera> Cameras => cameras;

    public Camera? MainCamera
    {
        get
        {
            foreach (Camera camera in cameras)
            {
                if (camera.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public void Add(Renderer renderer)
    {
        if (renderer.registrySlot >= 0)
        {
            return;
        }

        renderer.registration = nextRegistration++;
        renderer.registrySlot = renderers.Count;
        renderer.drawTransform = renderer.Transform;
        renderers.Add(renderer);
    }

    /// <summary>Swaps the last renderer into the gap: the list's order does not matter, the sort key carries it.</summary>
    public void Remove(Renderer renderer)
    {
        int slot = renderer.registrySlot;
        if (slot < 0 || slot >= renderers.Count || !ReferenceEquals(renderers[slot], renderer))
        {
            return;
        }

        Renderer last = renderers[^1];
        renderers[slot] = last;
        last.registrySlot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        renderer.registrySlot = -1;
    }

    public void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    public void RemoveCamera(Camera camera) => cameras.Remove(camera);

    /// <summary>Renderers in drawing order, valid until the next call. Sorts only when the order changed.</summary>
    public ReadOnlySpan<DrawEntry> SortedRenderers()
    {
        int count = renderers.Count;
        if (entries.Length < count)
        {
            Array.Resize(ref entries, Math.Max(count, entries.Length * 2));
        }

        bool sorted = true;
        for (int i = 0; i < count; i++)
        {
            if (i + KeyLead < count)
            {
                CachePrefetch.Object(renderers[i + KeyLead], 3);
            }

            Renderer r = renderers[i];
            ref DrawEntry e = ref entries[i];
            e.Renderer = r;
            e.Key = DrawEntry.MakeKey(r.SortingLayerIndex, r.sortingOrder);
            e.Registration = r.registration;
            if (i > 0 && sorted && entries[i - 1].CompareTo(e) > 0)
            {
                sorted = false;
            }
        }

        if (!sorted)
        {
            Array.Sort(entries, 0, count);
            for (int i = 0; i < count; i++)
            {
                renderers[i] = entries[i].Renderer;
                renderers[i].registrySlot = i;
            }
        }

        return entries.AsSpan(0, count);
    }

    /// <summary>Enabled cameras from low to high depth (stable for equal depths), valid until the next call.</summary>
    public ReadOnlySpan<Camera> CamerasByDepth()
    {
        int count = cameras.Count;
        if (camerasByDepth.Length < count)
        {
            Array.Resize(ref camerasByDepth, count * 2);
        }

        for (int i = 0; i < count; i++)
        {
            Camera c = cameras[i];
            int j = i - 1;
            while (j >= 0 && camerasByDepth[j].depth > c.depth)
            {
                camerasByDepth[j + 1] = camerasByDepth[j];
                j--;
            }

            camerasByDepth[j + 1] = c;
        }

        return camerasByDepth.AsSpan(0, count);
    }
}
