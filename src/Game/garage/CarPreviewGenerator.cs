using System.Collections;
using System.Diagnostics;
using System.Numerics;

namespace Dragstrip.Game.Garage;

/// <summary>
/// Renders car pictures on request: one request at a time, in order of arrival, each into a new render
/// texture that its callback receives and then owns (and releases). The model is set up on the generator's
/// own spawn point, its camera renders it once, and nothing is kept between requests.
/// </summary>
public sealed class CarPreviewGenerator : Behaviour
{
    public sealed class PreviewRequest
    {
        public CarDescriptor descriptor;
        public RenderTexture? renderTexture;
        public Action<RenderTexture>? completionCallback;
        /// <summary>The plate text drawn on the picture's car (an owned car's own).</summary>
        public string? plateText;
        /// <summary>A model shown in place of the catalogue car's own, in its stock look (the daily chase's police car).</summary>
        public string? modelOverride;

        public PreviewRequest(CarDescriptor descriptor, Action<RenderTexture>? completionCallback)
        {
            this.descriptor = descriptor;
            this.completionCallback = completionCallback;
        }
    }

    public Camera? cam;
    public GameObject? spawnPoint;
    public GameObject? model;
    public int rtSizeX = 256;
    public int rtSizeY = 144;
    public List<PreviewRequest> requests = new();
    public PreviewRequest? currRequest;
    public bool isGenerating;
    /// <summary>The layer the preview models are put on, which only <see cref="cam"/> draws.</summary>
    public int modelLayer;

    /// <summary>Pictures handed over so far, for the figures of a measuring run.</summary>
    public int completedCount;

    /// <summary>Of the last picture: the milliseconds spent spawning and dressing its model, and from the start of
    /// its request to the picture in hand (two frames: the model is drawn the frame after it was dressed).</summary>
    public double lastSetupMilliseconds, lastPictureMilliseconds;

    public string GetTag() => "[CarPreviewGenerator] ";

    public void Generate(CarDescriptor descriptor, Action<RenderTexture>? completionCallback) =>
        Generate(new PreviewRequest(descriptor, completionCallback));

    public void Generate(PreviewRequest request)
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        requests.Add(request);
        Refresh();
    }

    public void Refresh()
    {
        if (!isGenerating && requests.Count > 0) StartGenerating();
    }

    /// <summary>Drops the request of that very descriptor object (an equal one is another request); its callback never runs.</summary>
    public void CancelGenerating(CarDescriptor descriptor)
    {
        var request = requests.Find(r => ReferenceEquals(r.descriptor, descriptor));
        if (request == null) return;
        if (request == currRequest)
        {
            StopAllCoroutines();
            CleanupStaleData();
            isGenerating = false;
            currRequest = null;
        }
        requests.Remove(request);
        Refresh();
    }

    public void StopGenerating()
    {
        StopAllCoroutines();
        CleanupStaleData();
        isGenerating = false;
    }

    public void StartGenerating()
    {
        isGenerating = true;
        StartCoroutine(Generating());
    }

    public void CleanupStaleData()
    {
        if (currRequest?.renderTexture is { } texture)
        {
            Destroy(texture);
            currRequest.renderTexture = null;
        }
        if (cam != null)
        {
            cam.TargetTexture = null;
            cam.Enabled = false;
        }
        if (model != null)
        {
            Destroy(model);
            model = null;
        }
    }

    public RenderTexture CreateNewRenderTexture() => new(rtSizeX, rtSizeY, "car_preview");

    IEnumerator Generating()
    {
        while (requests.Count > 0)
        {
            isGenerating = true;
            var request = requests[0];
            currRequest = request;
            long started = Stopwatch.GetTimestamp();
            // Stepped here rather than run as a nested routine, which would hand the picture over a frame late.
            var rendering = Rendering(request);
            while (rendering.MoveNext()) yield return rendering.Current;
            lastPictureMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (request.renderTexture is { } texture)
            {
                // The picture is the receiver's now: cleaning up after this request must not release it.
                request.renderTexture = null;
                completedCount++;
                if (request.completionCallback != null) request.completionCallback(texture);
                else Destroy(texture);
            }
            if (model != null)
            {
                Destroy(model);
                model = null;
            }
            yield return null;
            requests.Remove(request);
            currRequest = null;
        }
        isGenerating = false;
    }

    IEnumerator Rendering(PreviewRequest request)
    {
        long started = Stopwatch.GetTimestamp();
        CarData? car = CarManager.Instance.GetCar(request.descriptor.id);
        string? modelId = string.IsNullOrEmpty(request.modelOverride) ? car?.modelId : request.modelOverride;
        var carModel = car == null || modelId == null ? null : CarModel.Spawn(modelId);
        if (carModel != null)
        {
            model = carModel.GameObject;
            if (string.IsNullOrEmpty(request.modelOverride)) carModel.Setup(request.descriptor, false);
            else carModel.Setup();
            carModel.SetForMenu();
            carModel.ForceFlaresVisible();
            carModel.SetPlate(car!.tier);
            carModel.SetPlateText(request.plateText);
            if (spawnPoint != null) carModel.Transform.SetParent(spawnPoint.Transform, false);
            carModel.Transform.LocalPosition = Vector3.Zero;
            carModel.Transform.LocalRotation = Quaternion.Identity;
            carModel.Transform.LocalScale = Vector3.One;
            CarShowcase.SetLayer(carModel.Transform, modelLayer);
        }
        lastSetupMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        yield return null;
        request.renderTexture = CreateNewRenderTexture();
        if (cam != null)
        {
            cam.TargetTexture = request.renderTexture;
            cam.Enabled = true;
        }
        yield return null;
        if (cam != null)
        {
            cam.Enabled = false;
            cam.TargetTexture = null;
        }
    }
}
