using System;
using System.Collections;
using System.IO;
using Cadenzo.Engine;

/// <summary>
/// The menu's cross-promotion: fetches the remote configuration when created and from it decides
/// review mode (limited level list, longer ad interval), shows or hides the more-games panel and the
/// credits button, and builds the panel's list from "JsonText". Icons are downloaded one at a time,
/// cached as PNG in the data folder and read back as sprites; a game whose icon fails gets no entry.
/// </summary>
public class MoreGamesManager : Component
{
    public const string PassedKey = "PASSED";
    public const string ImageName = ".jpg";

    public bool isPassedReview;
    public bool isShowMoreGames;
    public bool isShowCredits;
    public string JsonText = "";
    public GameData[] gamedatas = Array.Empty<GameData>();

    public Template? GamePrefabObject;
    public GameObject? CreditsBtn;
    public GameObject? allMoreGames;
    public GameObject? GamePrefabParent;

    /// <summary>Seconds one icon download may take.</summary>
    public float IconTimeoutSeconds = 10f;
    /// <summary>Largest icon download accepted, in bytes.</summary>
    public long IconMaxBytes = 2L * 1024 * 1024;
    /// <summary>Largest icon width or height; a larger one is refused before its pixels are decoded.</summary>
    public const int IconMaxDimension = 1024;
    /// <summary>Entries of a games list that are shown (and whose icons are fetched and cached); the rest are skipped.</summary>
    public const int MaxEntries = 32;

    private WebRequest? iconRequest;
    private bool passedFromServer;

    /// <summary>The icon cache file of entry <paramref name="index"/>: the data folder, "/ Icon", the
    /// index and ".jpg" (the file holds PNG data; the odd name is kept so caches stay where they were).</summary>
    public static string IconCachePath(int index) => DataFolder.Path + "/ Icon" + index + ImageName;

    protected override void Awake()
    {
        if (!RemoteConfig.hasDefaults) PromoDefaults.Install();
        RemoteConfig.AddFetchCompletedListener(ApplyConfig);
        RemoteConfig.FetchConfigs();
    }

    protected override void OnDestroy()
    {
        RemoteConfig.RemoveFetchCompletedListener(ApplyConfig);
        iconRequest?.Abort();
    }

    /// <summary>Starts building the list from <paramref name="json"/>.</summary>
    public void LoadFormJson(string json) => StartCoroutine(Loadjson(json));

    private void ApplyConfig(RemoteConfigResponse response)
    {
        isPassedReview = RemoteConfig.GetBool("isPassedReview", false);
        passedFromServer = response.fromServer;
        isShowMoreGames = RemoteConfig.GetBool("IsShowMoreGames", false);
        isShowCredits = RemoteConfig.GetBool("isShowCredits", false);
        JsonText = RemoteConfig.GetString("JsonText", "");
        if (isShowMoreGames) StartCoroutine(Loadjson(JsonText));
        UpdateUIStatue();
    }

    private void UpdateUIStatue()
    {
        if (StoredSettings.GetInt(PassedKey, 0) == 0)
        {
            if (isPassedReview)
            {
                // Only the server's word is remembered: the shipped defaults show every level, but a
                // later run that reaches the server can still switch review mode on.
                if (passedFromServer) StoredSettings.SetInt(PassedKey, 1);
                SetReviewMode(false);
            }
            else SetReviewMode(true);
        }
        if (!isShowMoreGames) allMoreGames?.SetActive(false);
        CreditsBtn?.SetActive(isShowCredits);
    }

    private static void SetReviewMode(bool inReview)
    {
        MyandOrvoAds.isinreview = inReview;
        iLevelsManager.IsContentLimited = inReview;
    }

    private IEnumerator Loadjson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            Log.Info("External file url is null or empty");
            yield break;
        }
        // This run keeps its own list: a later build (another fetch, LoadFormJson) replaces
        // gamedatas, and an icon still arriving must not pick up an entry of the new list.
        // Read on a worker: the serializer's first use costs a frame its budget.
        var parse = Task.Run(() => JsonHelper.FromJson<GameData>(json));
        while (!parse.IsCompleted) yield return null;
        var games = parse.Result;
        if (games.Length > MaxEntries)
        {
            Log.Warning($"The more-games list has {games.Length} entries; the first {MaxEntries} are shown.");
            games = games[..MaxEntries];
        }
        gamedatas = games;
        for (int i = 0; i < games.Length; i++)
        {
            if (games[i] == null)
            {
                Log.Warning($"More-games entry {i} is empty (null); it is skipped.");
                continue;
            }
            yield return LoadImage(games, games[i].GameIconUrl, i);
        }
    }

    private IEnumerator LoadImage(GameData[] games, string? iconUrl, int index)
    {
        var request = WebRequest.GetTexture(iconUrl, IconTimeoutSeconds, IconMaxBytes, IconMaxDimension);
        iconRequest = request;
        yield return request.Send();
        iconRequest = null;
        if (request.isNetworkError || request.isHttpError)
        {
            Log.Error("Could not download image " + request.error);
            yield break;
        }
        var texture = request.texture;
        if (texture == null)
        {
            Log.Info("Texture is null");
            Log.Warning($"The icon of more-games entry {index} ({request.url}) is not an image: {request.textureError}");
            yield break;
        }
        // Encoding and writing the cache file happen on a worker, each icon in frames of its own.
        var save = Task.Run(() => SaveIconTexture(texture, index));
        while (!save.IsCompleted) yield return null;
        if (save.Result) initGameUI(games, index, LoadSprite(index));
        else initGameUI(games, index, Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height)));
    }

    private static bool SaveIconTexture(Texture2D texture, int index)
    {
        var path = IconCachePath(index);
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            DataFolderPaths.EnsureWritable(path);
            AtomicFile.WriteAllBytes(path, texture.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The icon cache file {path} could not be written ({e.Message}); the downloaded icon is shown without caching.");
            return false;
        }
    }

    private static Sprite? LoadSprite(int index)
    {
        var path = IconCachePath(index);
        if (!File.Exists(path)) return null;
        if (ResolvedPath.Inside(DataFolder.Path, path) == null)
        {
            Log.Warning($"The icon cache file {path} is a link that leads outside the data folder; it is not read.");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The icon cache file {path} could not be read: {e.Message}");
            return null;
        }
        var texture = new Texture2D(2, 2) { name = "Icon" + index };
        if (!texture.LoadImage(bytes)) return null;
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height));
    }

    private void initGameUI(GameData[] games, int index, Sprite? icon)
    {
        if (GamePrefabObject == null || GamePrefabParent == null)
        {
            Log.Error("MoreGamesManager needs GamePrefabObject and GamePrefabParent set to add more-games entries.");
            return;
        }
        var entry = Instantiate(GamePrefabObject, GamePrefabParent.transform).GetComponent<GamePrefab>();
        if (entry == null)
        {
            Log.Error($"The more-games entry template '{GamePrefabObject.name}' has no GamePrefab component.");
            return;
        }
        var game = games[index];
        entry.index = index;
        if (entry.IconImage != null) entry.IconImage.sprite = icon;
        entry.GameUrl = game.GameUrl ?? "";
        if (entry.Title != null) entry.Title.text = game.GameName ?? "";
        if (index + 1 == games.Length) allMoreGames?.SetActive(isShowMoreGames);
    }
}
