/*
 * Builds the pet database from pets.json, with up to two template objects per pet: one with an
 * animator and a follower for runs, one plain sprite for the home scene. LoadPets first runs the
 * checks that can reject an entry, then looks at its images and builds the templates. Sprite
 * trouble is only reported, so the pet is kept with whichever templates could be built. The array
 * lengths are checked before the template methods run, because those methods index the arrays.
 */
using System.Numerics;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Pets;
using N = Stonewalk.Game.Content.AnimationNames;

namespace Stonewalk.Game.Content;

// The pets: entry by entry like the rest; each entry builds the pet that follows the hero in a run
// and the one that stands on the home scene. An entry without a run template still loads (it can be
// bought and shown at home), so one missing sprite never costs the player a pet they own.
public sealed partial class GameContent
{
    public const string PetsFile = "pets.json";

    public PetDatabase Pets { get; private set; } = new();

    /// <summary>The animation graph of a pet: idle and moving, switched by "IsMoving".</summary>
    public static AnimatorController PetAnimations() => new()
    {
        DefaultState = N.IdleState,
        States =
        {
            new AnimatorState
            {
                // The two transitions test the same bool with opposite values, so the graph stays
                // in one state until IsMoving changes.
                Name = N.IdleState,
                Clip = new AnimationClip(N.IdleState, 1.2f, true),
                Transitions = { new AnimatorTransition { To = N.WalkState, Bool = N.IsMoving, BoolValue = true } },
            },
            new AnimatorState
            {
                Name = N.WalkState,
                Clip = new AnimationClip(N.WalkState, 0.5f, true),
                Transitions = { new AnimatorTransition { To = N.IdleState, Bool = N.IsMoving, BoolValue = false } },
            },
        },
    };

    /// <summary>The run pet's template: its sprite just behind the hero's, the animator and the follower.</summary>
    public static GameObject PetTemplate(PetDefinition def, PetTemplateDefinition t)
    {
        GameObject root = GameObject.CreateTemplate("Pet " + def.petID);
        SpriteRenderer sr = root.AddComponent<SpriteRenderer>();
        sr.Sprite = t.sprite;
        // Size reads the first element, so t.size must not be empty; LoadPets checks this before
        // calling.
        sr.Size = Size(t.size);
        sr.Pivot = new Vector2(0.5f, 0);
        sr.SortingOrder = 9;
        // Each template gets its own controller, as PetAnimations builds a new one per call.
        root.AddComponent<Animator>().Controller = PetAnimations();
        PetController pc = root.AddComponent<PetController>();
        // At fills missing coordinates with 0, though LoadPets lets through exactly three numbers.
        pc.followOffset = new Vector3(At(t.followOffset, 0), At(t.followOffset, 1), At(t.followOffset, 2));
        pc.smoothTime = t.smoothTime;
        pc.maxSpeed = t.maxSpeed;
        pc.moveThreshold = t.moveThreshold;
        pc.floatAmplitude = t.floatAmplitude;
        pc.floatSpeed = t.floatSpeed;
        pc.moveFloatAmplitude = t.moveFloatAmplitude;
        pc.reduceFloatWhenMoving = t.reduceFloatWhenMoving;
        pc.SetCanFloat(t.canFloat);
        return root;
    }

    /// <summary>The home scene's pet: a sprite standing on the ground.</summary>
    public static GameObject PetHomeTemplate(PetDefinition def, HomeTemplateDefinition h)
    {
        GameObject home = GameObject.CreateTemplate("Home Pet " + def.petID);
        SpriteRenderer sr = home.AddComponent<SpriteRenderer>();
        sr.Sprite = h.sprite;
        sr.Size = Size(h.size);
        sr.Pivot = new Vector2(0.5f, 0);
        sr.SortingOrder = 9;
        return home;
    }

    private void LoadPets()
    {
        string path = Path.Combine(ContentDir, PetsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, PetsFile, Problems);
        if (doc is null)
        {
            return;
        }

        var firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var pets = new List<PetData?>();
        foreach ((PetDefinition def, string entry, int index) in JsonContent.ReadEntries<PetDefinition>(doc.RootElement, "allPets", "petID", PetsFile, Problems))
        {
            var v = new ValueCheck(Problems, PetsFile, entry);
            if (string.IsNullOrWhiteSpace(def.petID))
            {
                v.Fail("petID", "petID is missing");
                continue;
            }

            if (firstIndex.TryGetValue(def.petID, out int first))
            {
                v.Fail("petID", $"petID '{def.petID}' is used by allPets[{first}] and allPets[{index}]; allPets[{index}] is left out");
                continue;
            }

            // The id is taken before the remaining checks, so a later entry with the same id is
            // left out even when this one is rejected: allPets[0] with a negative price still
            // blocks allPets[3].
            firstIndex[def.petID] = index;
            if (string.IsNullOrWhiteSpace(def.petName))
            {
                v.Fail("petName", "petName is missing");
            }

            if (def.price < 0)
            {
                v.Fail("price", $"price must not be negative, not {def.price}");
            }

            // A null template skips these checks; the pet is then reported further down but kept.
            if (def.template is { } t)
            {
                v.NotNegative("template.smoothTime", t.smoothTime);
                v.NotNegative("template.maxSpeed", t.maxSpeed);
                v.NotNegative("template.moveThreshold", t.moveThreshold);
                // Negating s > 0 rejects NaN along with zero and negatives. An empty array fails
                // on its length, which keeps Size from indexing past the end.
                if (t.size.Length is < 1 or > 2 || t.size.Any(s => !(s > 0)))
                {
                    v.Fail("template.size", "size must be one or two numbers above 0");
                }

                if (t.followOffset.Length != 3 || t.followOffset.Any(f => !float.IsFinite(f)))
                {
                    v.Fail("template.followOffset", "followOffset must be three numbers (x, y, z)");
                }
            }

            // Same rule as for the run template; a pet without a home template passes.
            if (def.homeTemplate is { } h && (h.size.Length is < 1 or > 2 || h.size.Any(s => !(s > 0))))
            {
                v.Fail("homeTemplate.size", "size must be one or two numbers above 0");
            }

            // From here on nothing rejects the pet: CheckSprite and Problems.Add report without
            // touching v.
            if (!v.Ok)
            {
                continue;
            }

            GameObject? template = null, homeTemplate = null;
            if (!string.IsNullOrWhiteSpace(def.icon))
            {
                CheckSprite(PetsFile, entry, "icon", def.icon);
            }

            // A blank sprite leaves template null; a named one whose image is missing is reported,
            // but the template is still built.
            if (def.template is null || string.IsNullOrWhiteSpace(def.template.sprite))
            {
                Problems.Add(PetsFile, entry, "template.sprite", "the pet has no sprite to follow the hero with");
            }
            else
            {
                CheckSprite(PetsFile, entry, "template.sprite", def.template.sprite);
                template = PetTemplate(def, def.template);
            }

            // A home template is optional, so its absence is no problem and homeTemplate stays
            // null.
            if (def.homeTemplate is { } home && !string.IsNullOrWhiteSpace(home.sprite))
            {
                CheckSprite(PetsFile, entry, "homeTemplate.sprite", home.sprite);
                homeTemplate = PetHomeTemplate(def, home);
            }

            pets.Add(new PetData { definition = def, template = template, homeTemplate = homeTemplate });
        }

        Pets = new PetDatabase { allPets = pets };
    }

    /// <summary>
    /// One number makes a square: 1.5 gives 1.5 by 1.5, while 1 and 2 give 1 by 2.
    /// </summary>
    private static Vector2 Size(float[] size) => new(size[0], size.Length > 1 ? size[1] : size[0]);

    /// <summary>
    /// Coordinates past the end of the array count as 0: the values 1, 2 give 0 for index 2.
    /// </summary>
    private static float At(float[] values, int i) => i < values.Length ? values[i] : 0;
}
