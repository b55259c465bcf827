using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Pets;

namespace Stonewalk.Game.Run;

/// <summary>
/// The home scene: the chosen talent line's hero stands here and the equipped pet beside him at
/// <see cref="PetSpawnPos"/>. While it is shown it plays the home theme; a run hides it.
/// </summary>
public sealed class MapHome : Component
{
    /// <summary>
    /// Where the main camera looks at the home scene from: the run camera's height, so the background
    /// layers (which follow the camera in part) stand where they stand in a run.
    /// </summary>
    public static readonly Vector3 HomeCameraPosition = new(0, 2.7f, -10);

    public static MapHome? Instance => World.Current?.Services.Get<MapHome>();

    public Vector3 PlayerSpawnPos;
    public Vector3 PetSpawnPos = new(-1.6f, 0, 0);

    private readonly Dictionary<TalentType, GameObject> _talentModels = new();
    private GameObject? _shownModel;

    /// <summary>The hero model shown now, or null.</summary>
    public GameObject? ShownModel => _shownModel;

    private GameObject? _petModel;
    private string? _petModelId;

    /// <summary>The pet shown now, or null.</summary>
    public GameObject? ShownPet => _petModel;

    protected override void Awake()
    {
        World.Services.Set(this);
        PetManager.OnPetSelected += OnPetSelected;
    }

    protected override void OnDestroy()
    {
        PetManager.OnPetSelected -= OnPetSelected;
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    protected override void OnEnable() => AudioManager.Instance?.PlayBGM();

    protected override void Start()
    {
        RefreshPlayer();
        RefreshPet();
    }

    /// <summary>Shows the equipped pet (or none) beside the hero.</summary>
    public void RefreshPet()
    {
        PetData? pet = PetManager.Instance?.GetCurrentPet();
        if (pet?.petID == _petModelId && EngineObject.Exists(_petModel))
        {
            return;
        }

        if (EngineObject.Exists(_petModel))
        {
            GameObject.Destroy(_petModel);
        }

        _petModel = null;
        _petModelId = null;
        if (pet?.homeTemplate is null)
        {
            return;
        }

        _petModel = World.Instantiate(pet.homeTemplate, Transform.TransformPoint(PetSpawnPos), 0, Transform);
        _petModelId = pet.petID;
    }

    private void OnPetSelected(string? id) => RefreshPet();

    /// <summary>Shows the home scene again and frames it.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        RefreshPet();
        if (World.MainCamera is { } cam)
        {
            cam.Transform.Position = HomeCameraPosition;
        }
    }

    /// <summary>Shows the hero of the talent line chosen now (the talent screen calls it on a new choice).</summary>
    public void RefreshPlayer()
    {
        _shownModel?.SetActive(false);
        _shownModel = null;
        TalentManager? talents = TalentManager.Instance;
        if (talents is null)
        {
            return;
        }

        TalentType type = talents.CurTalentType;
        if (!_talentModels.TryGetValue(type, out GameObject? model) || !EngineObject.Exists(model))
        {
            GameObject? template = talents.GetTalentData(type)?.homeTemplate;
            if (template is null)
            {
                Log.Warning($"No home model for the {type} line.");
                return;
            }

            model = World.Instantiate(template, Transform.TransformPoint(PlayerSpawnPos), 0, Transform);
            _talentModels[type] = model;
        }

        model.SetActive(true);
        _shownModel = model;
    }
}
