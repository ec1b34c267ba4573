namespace Dragstrip.Game.Store;

/// <summary>
/// The about panel's publisher part, set up the first time the panel opens: the company the publisher's plugin
/// reported, its user agreement and privacy policy, and the telephone element the plugin's customer-service state
/// allows. The texts built into the game show unless the download address is set; then the company's own are
/// fetched once, shown as plain text within a size limit, and a failed fetch keeps the built-in ones.
/// </summary>
public class About : Behaviour
{
    public const string CompanyTextId = "about_company";
    public const string UserAgreementTextId = "about_user_agreement_text";
    public const string PrivacyPolicyTextId = "about_privacy_policy_text";
    /// <summary>The tallest a text's container grows; a longer text is shrunk to fit by its label.</summary>
    public const float MaxContainerHeight = 300f;

    public CompanyName companyName;
    public TextMesh? yh, ys, company;
    public GameObject? iphon;
    public TextMesh? iphonNumber;
    /// <summary>The containers sized to the texts: blocks whose scale is their size.</summary>
    public SpriteRenderer? _ysRect, _yhRect;

    /// <summary>The texts' requests while they run, by file name.</summary>
    internal readonly Dictionary<string, HttpRequest> requests = new();
    readonly Dictionary<string, float> startedAt = new();
    bool setUp;

    protected override void Start()
    {
        if (setUp) return;
        setUp = true;
        yh?.SetLocalizedText(StringManager.Get(UserAgreementTextId));
        ys?.SetLocalizedText(StringManager.Get(PrivacyPolicyTextId));
        string? reported = NexoCallSDK.Instance?.companyName;
        if (!string.IsNullOrEmpty(reported))
        {
            company?.SetLocalizedText(StringManager.Get(CompanyTextId, [reported]));
            companyName = GYManager.GetName(reported);
            // An unknown company has no folder of its own: nothing is asked for.
            if (companyName != CompanyName.None && PublisherTexts.DownloadBase.Length > 0) Load(PublisherTexts.DownloadBase, companyName.ToString());
        }
        bool phone = CustomerServiceStatus() == "0";
        iphon?.SetActive(phone);
        iphonNumber?.SetLocalizedText(PublisherTexts.ServicePhone);
        StartCoroutine(nameof(ChangeSize));
    }

    public static string CustomerServiceStatus() => NexoCallSDK.NxeCallSDKReturnString(ADsID.kefu, [])[0];

    /// <summary>Both texts of a company at once, from the base address and the company's folder.</summary>
    public void Load(string path, string code)
    {
        string folder = path + code;
        GetPhotos(folder, PublisherTexts.UserAgreementFile);
        GetPhotos(folder, PublisherTexts.PrivacyPolicyFile);
    }

    /// <summary>Fetches one text; its answer lands whether or not the panel is still open.</summary>
    public void GetPhotos(string path, string fileName)
    {
        var request = HttpRequest.Get(path + "/" + fileName + ".txt").SetMaxResponseBytes(PublisherTexts.MaxBytes);
        requests[fileName] = request;
        startedAt[fileName] = Time.RealtimeSinceStartup;
        request.Completed += done => Fetched(fileName, done);
        request.Send();
    }

    void Fetched(string fileName, HttpRequest request)
    {
        requests.Remove(fileName);
        string text = request.Error == null ? PublisherTexts.AsPlainText(request.Text) : "";
        if (text.Length == 0)
        {
            Log.Info("[About] " + fileName + " not fetched (" + (request.Error ?? "empty") + "); the built-in text stays");
        }
        else
        {
            var target = fileName == PublisherTexts.UserAgreementFile ? yh : fileName == PublisherTexts.PrivacyPolicyFile ? ys : null;
            target?.SetLocalizedText(text);
        }
        if (this.IsAlive() && GameObject.ActiveInHierarchy) StartCoroutine(nameof(ChangeSize));
    }

    // A fetch that outlasts the time-out is given up while the panel shows; a later one the client's own limit ends.
    protected override void Update()
    {
        foreach (var (file, request) in requests.ToArray())
            if (Time.RealtimeSinceStartup - startedAt[file] > PublisherTexts.TimeoutSeconds) request.Abort();
    }

    protected override void OnEnable() => StartCoroutine(nameof(ChangeSize));

    /// <summary>After this frame's layout, each container takes its text's height and a margin.</summary>
    System.Collections.IEnumerator ChangeSize()
    {
        yield return null;
        Fit(_ysRect, ys);
        Fit(_yhRect, yh);
    }

    static void Fit(SpriteRenderer? rect, TextMesh? text)
    {
        if (rect == null || text == null) return;
        var s = rect.Transform.LocalScale;
        rect.Transform.LocalScale = new System.Numerics.Vector3(s.X, Math.Min(MaxContainerHeight, text.Size.Y + 20f), s.Z);
    }
}

/// <summary>The customer-service label: the service's number when the plugin's state allows it, else a space.</summary>
// Named as the publisher names the label.
#pragma warning disable CS8981
public class kefu : Behaviour
#pragma warning restore CS8981
{
    public const string TextId = "about_customer_service";
    public TextMesh? text;
    bool setUp;

    protected override void Awake() => text ??= GetComponent<TextMesh>();

    protected override void Start()
    {
        if (setUp) return;
        setUp = true;
        string status = About.CustomerServiceStatus();
        bool shown = (status == "2" || status == "3") && PublisherTexts.ServicePhone.Length > 0;
        text?.SetLocalizedText(shown ? StringManager.Get(TextId, [PublisherTexts.ServicePhone]) : " ");
    }
}
