namespace Dragstrip.Game.Garage;

/// <summary>
/// Puts car pictures on the items of a <see cref="CompactList"/>: each item's car is rendered by the
/// preview renderer, one after the other, and shown on its tile when ready. The pictures belong to the
/// list: a new set of cars cancels the requests still waiting and releases the old pictures.
/// </summary>
public sealed class CarPictureList : Behaviour
{
    /// <summary>One item's car and, for an owned car, its plate text.</summary>
    public sealed record Entry(CarDescriptor descriptor, string? plateText);

    /// <summary>The renderer: the menu's one, or the one a page gives.</summary>
    public CarPreviewGenerator? generator;
    readonly List<CarPreviewGenerator.PreviewRequest> pending = new();
    readonly List<RenderTexture> pictures = new();

    public int PictureCount => pictures.Count;

    CarPreviewGenerator? Generator => generator ?? MenuControl.instance?.previewGenerator;

    /// <summary>Asks for one picture per item of <paramref name="list"/>, in the list's order.</summary>
    public void Show(CompactList list, Entry[] cars)
    {
        Clear();
        var renderer = Generator;
        if (renderer == null) return;
        for (int i = 0; i < cars.Length && i < list.items.Count; i++)
        {
            var item = list.items[i];
            CarPreviewGenerator.PreviewRequest? request = null;
            request = new CarPreviewGenerator.PreviewRequest(cars[i].descriptor, texture =>
            {
                if (request != null) pending.Remove(request);
                pictures.Add(texture);
                if (item.IsAlive()) item.SetPicture(Sprite.Create(texture, 1f, "car_preview"));
            })
            { plateText = cars[i].plateText };
            pending.Add(request);
            renderer.Generate(request);
        }
    }

    /// <summary>Cancels what waits and releases every picture handed over.</summary>
    public void Clear()
    {
        var renderer = Generator;
        if (renderer.IsAlive())
            foreach (var request in pending) renderer!.CancelGenerating(request.descriptor);
        pending.Clear();
        foreach (var texture in pictures)
            if (texture.IsAlive()) Destroy(texture);
        pictures.Clear();
    }

    protected override void OnDestroy() => Clear();
}
