using System.Collections;
using Tessellink.Engine;

namespace Tessellink.Store;

/// <summary>
/// The persistent manager of the platform's sign-in and game services on "_PlatformManager" (G.Platform).
/// It keeps the services by kind, lets one sign-in run at a time, answers whether the player is signed in
/// before scores and achievements go out, and tells every service about pause and resume.
/// </summary>
public class PlatformManager : Component
{
    private readonly Dictionary<ServiceType, IPlatformService> _serviceMap = new();
    private readonly Dictionary<ServiceType, IAuthBase> _authMap = new();
    private bool _isLoginProcessing;

    public GameService GameService { get; private set; } = null!;
    public FacebookService Facebook { get; private set; } = null!;
    /// <summary>Where achievements and leaderboard scores go; never null after start-up.</summary>
    public GameSupportBase Game { get; private set; } = null!;
    /// <summary>The kind under which the game service is registered.</summary>
    public ServiceType GameType { get; private set; }

    /// <summary>A sign-in started through this manager is running.</summary>
    public bool IsLoginProcessing => _isLoginProcessing;

    protected override void Awake()
    {
        Facebook = AddPlatformService<FacebookService>();
        GameService = AddPlatformService<GameService>();
        Game = GameService;
        GameType = ServiceType.Google;
        Game.Load();
    }

    /// <summary>Makes a service, starts it and registers it under its kind (once per kind).</summary>
    public T AddPlatformService<T>() where T : IPlatformService, new()
    {
        var service = new T();
        service.Init();
        _serviceMap.Add(service.GetServiceType(), service);
        if (service is IAuthBase auth) _authMap.Add(service.GetServiceType(), auth);
        return service;
    }

    /// <summary>Whether a sign-in service of that kind is registered (Game Center is not, on this platform).</summary>
    public bool HasAuthService(ServiceType type) => _authMap.ContainsKey(type);

    /// <exception cref="KeyNotFoundException">No sign-in service of that kind is registered.</exception>
    public bool IsAuth(ServiceType type) => _authMap[type].IsAuth();

    /// <exception cref="KeyNotFoundException">No sign-in service of that kind is registered.</exception>
    public string GetId(ServiceType type) => _authMap[type].GetId();

    /// <exception cref="KeyNotFoundException">No sign-in service of that kind is registered.</exception>
    public void LogoutAuth(ServiceType type) => _authMap[type].LogoutAuth();

    /// <summary>Routine: signs in to the service of <paramref name="type"/> once no other sign-in runs; the
    /// caller reads <paramref name="authResult"/> afterwards. A kind without a service fails the sign-in.</summary>
    public IEnumerator ProcessAuth(ServiceType type, AuthResult authResult)
    {
        if (!_authMap.TryGetValue(type, out var service))
        {
            Log.Error("PlatformManager: no sign-in service for " + type);
            authResult.IsSuccess = false;
            yield break;
        }
        while (_isLoginProcessing) yield return null;
        _isLoginProcessing = true;
        try
        {
            yield return StartRoutine(service.ProcessAuth(authResult));
        }
        finally
        {
            _isLoginProcessing = false;
        }
    }

    /// <summary>Routine: fills <paramref name="socialInfo"/> from the service; does not wait for a sign-in.</summary>
    public IEnumerator ProcessGetSocialInfo(ServiceType type, SocialInfo socialInfo)
    {
        var service = _authMap[type];
        yield return StartRoutine(service.ProcessGetSocialInfo(socialInfo));
    }

    /// <summary>Answers at once whether the player is signed in; never starts a sign-in.</summary>
    public void CheckSubmit(ServiceType type, Action<bool>? resultAction) => resultAction?.Invoke(IsAuth(type));

    /// <summary>Answers whether the player is signed in, signing in first when needed.</summary>
    public void CheckLogin(ServiceType type, Action<bool>? resultAction) => StartRoutine(ProcessCheckLogin(type, resultAction));

    private IEnumerator ProcessCheckLogin(ServiceType type, Action<bool>? resultAction)
    {
        while (_isLoginProcessing) yield return null;
        if (!_authMap.ContainsKey(type))
        {
            Log.Error("PlatformManager: no sign-in service for " + type);
            resultAction?.Invoke(false);
            yield break;
        }
        if (IsAuth(type))
        {
            resultAction?.Invoke(true);
            yield break;
        }
        var result = new AuthResult();
        yield return StartRoutine(ProcessAuth(type, result));
        resultAction?.Invoke(result.IsSuccess);
    }

    protected override void OnApplicationPause(bool paused)
    {
        foreach (var service in _serviceMap.Values) service.OnApplicationPause(paused);
    }
}
