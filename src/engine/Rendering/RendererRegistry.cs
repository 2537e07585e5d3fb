namespace Quellmarch.Engine.Rendering;

/// <summary>The world's enabled cameras and renderers, kept in the order the world pass needs them.</summary>
internal sealed class RendererRegistry
{
    private readonly List<Camera> cameras = [];
    private DrawEntry[] order = new DrawEntry[256];
    private int orderCount;
    private DrawEntry[] arrivals = new DrawEntry[64];
    private int arrivalCount;
    private Camera[] camerasByDepth = new Camera[4];
    private long nextRegistration;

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

    /// <summary>Waits among the arrivals until the next walk merges it into the drawing order.</summary>
    public void Add(Renderer renderer)
    {
        if (renderer.registered)
        {
            return;
        }

        renderer.registered = true;
        renderer.registration = nextRegistration++;
        renderer.drawTransform = renderer.Transform;
        if (arrivalCount == arrivals.Length)
        {
            Array.Resize(ref arrivals, arrivalCount * 2);
        }

        arrivals[arrivalCount++] = new DrawEntry { Renderer = renderer, Registration = renderer.registration };
    }

    /// <summary>
    /// Only marks the renderer gone: its entry leaves the order at the next walk, which keeps the rest in place,
    /// so units coming and going never disturb the order of those that stay.
    /// </summary>
    public void Remove(Renderer renderer) => renderer.registered = false;

    /// <summary>
    /// The drawing order with this frame's arrivals merged in, valid until the next call. It may still hold entries
    /// of renderers removed since (<see cref="DrawEntry.IsLive"/> tells), and its keys are those of the last walk:
    /// the caller checks both while it draws and hands the result to <see cref="Settle"/>.
    /// </summary>
    public Span<DrawEntry> Order()
    {
        MergeArrivals();
        return order.AsSpan(0, orderCount);
    }

    /// <summary>
    /// Takes the walk's result: the first <paramref name="live"/> entries of <see cref="Order"/>, compacted and
    /// carrying fresh keys. When a key changed the order is sorted again.
    /// </summary>
    public void Settle(int live, bool keysChanged)
    {
        Array.Clear(order, live, orderCount - live);
        orderCount = live;
        if (keysChanged)
        {
            Array.Sort(order, 0, orderCount);
        }
    }

    /// <summary>Brings the order up to date without drawing (no camera is looking), so it does not grow with churn.</summary>
    public void Tidy()
    {
        Span<DrawEntry> entries = Order();
        int live = 0;
        bool keysChanged = false;
        foreach (ref DrawEntry entry in entries)
        {
            if (entry.Refresh(ref keysChanged))
            {
                entries[live++] = entry;
            }
        }

        Settle(live, keysChanged);
    }

    /// <summary>
    /// Sorts the few renderers enabled since the last walk and merges them into the sorted order from its end,
    /// moving only the entries behind the first insertion. Every arrival registered after every entry already
    /// in the order, so on equal keys it goes behind them, as the tie rule wants.
    /// </summary>
    private void MergeArrivals()
    {
        int count = 0;
        for (int i = 0; i < arrivalCount; i++)
        {
            ref DrawEntry arrival = ref arrivals[i];
            if (arrival.IsLive)
            {
                arrival.Key = arrival.Renderer.SortKey;
                arrivals[count++] = arrival;
            }
        }

        Array.Clear(arrivals, count, arrivalCount - count);
        arrivalCount = 0;
        if (count == 0)
        {
            return;
        }

        Array.Sort(arrivals, 0, count);
        if (order.Length < orderCount + count)
        {
            Array.Resize(ref order, Math.Max(orderCount + count, order.Length * 2));
        }

        int from = orderCount - 1;
        int to = orderCount + count - 1;
        for (int next = count - 1; next >= 0; to--)
        {
            if (from >= 0 && order[from].CompareTo(arrivals[next]) > 0)
            {
                order[to] = order[from--];
            }
            else
            {
                order[to] = arrivals[next--];
            }
        }

        orderCount += count;
        Array.Clear(arrivals, 0, count);
    }

    public void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera))
        {
            cameras.Add(camera);
        }
    }

    public void RemoveCamera(Camera camera) => cameras.Remove(camera);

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
