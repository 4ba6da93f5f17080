/*
 * Builds the cats, clothes, foods, props and kitchens in code and writes their models, textures,
 * materials and templates to the package. AddTo does it in one pass: a ModelBuild becomes a .glb
 * through GlbWriter and, through PrefabJson, a template that refers to that .glb and its materials
 * by address. Its local Add puts the prefix on addresses and skips hand-made ones, while Mat,
 * Animator, Kitchen and LevelRoom only make JSON. Kitchen pieces gather in one dictionary that the
 * rooms clone from, so a piece must be in it before a room that uses it is laid out.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Kiln.Assets;

namespace Mewpan.Content.Models;

/// <summary>
/// Adds the built models, textures, materials and object templates to the default package.
/// Templates written by hand under content/Prefabs win over the generated ones of the same address.
/// </summary>
public static class ModelContent
{
    /// <summary>
    /// References inside the JSON need this prefix written out; addresses passed to Add, Prefab and
    /// Material must come without it, because Add puts it on.
    /// </summary>
    private const string R = ContentBuilder.ResPath;

    /// <summary>
    /// Kept without the prefix because it is both passed to Add and, with R in front, named as the
    /// _Mask of each cat material.
    /// </summary>
    public const string NoClothMask = "Models/Actor/CatBig_Clothes/Textures/noClothMask.png";

    /// <summary>
    /// Serial forms the material's address (1001 gives Materials/Pot/Pot_1001.mat), Color is
    /// 0xRRGGBB and Gloss becomes the _Gloss float. The pan's template names Pot_1001, so that
    /// entry has to stay.
    /// </summary>
    public static readonly (string Serial, string Name, uint Color, float Gloss)[] Pots =
    {
        ("1001", "Iron", 0x5E6470, 0.35f), ("1002", "Copper", 0xE08E5B, 0.8f), ("1003", "MintEnamel", 0x8FD8C0, 0.5f),
        ("1004", "CherryEnamel", 0xF07C86, 0.5f), ("1005", "SkyEnamel", 0x86B8F0, 0.5f), ("1006", "Gold", 0xF2C94C, 0.9f),
    };

    /// <summary>
    /// The plate's template names Plate_4001, so that serial has to stay in the list.
    /// </summary>
    public static readonly (string Serial, uint Color)[] Plates =
    {
        ("4001", 0xFFFFFF), ("4002", 0xFFD6E0), ("4003", 0xCDEBFF), ("4004", 0xFFF1B8), ("4005", 0xD4F2D0), ("4006", 0xE6D9FF),
    };

    /// <summary>Adds every model asset; <paramref name="handMade"/> are the template addresses content/Prefabs already has.</summary>
    public static void AddTo(PackageWriter writer, ISet<string> handMade)
    {
        // Everything AddTo writes passes through here, so the hand-made check covers models,
        // textures and materials as well as templates.
        void Add(string address, string type, byte[] bytes)
        {
            // The set holds full addresses, so the prefix goes on before the lookup. A skipped
            // asset is still referred to by the same address, and those references then reach the
            // hand-made one.
            if (handMade.Contains(R + address))
            {
                return;
            }
            writer.Add(R + address, type, bytes, Stem(address));
        }
        void Prefab(string address, JsonNode doc) => Add(address, AssetTypes.Document, PrefabJson.Bytes(doc));
        void Material(string address, JsonObject doc) => Add(address, AssetTypes.Json, PrefabJson.Bytes(doc));

        // Cats: the two models, a coat and a material per cat, a template per cat and model.
        Add(NoClothMask, AssetTypes.Bytes, CatTextures.Mask(new ClothCover()));
        // The second item ends the cat template's name (Cat_..._Big); the third is the model's
        // folder, file name and key in catBuilds.
        var rigs = new[] { (CatRig.Big, "Big", "CatBig"), (CatRig.Min, "Min", "CatMin") };
        // Each cat model is built once and kept, since the coat loop below makes a new template
        // from it for every coat.
        var catBuilds = new Dictionary<string, ModelBuild>();
        foreach (var (rig, _, folder) in rigs)
        {
            var build = CatModel.Build(rig);
            catBuilds[folder] = build;
            Add($"Models/Actor/{folder}/{folder}.glb", AssetTypes.Bytes, GlbWriter.Write(build));
        }
        foreach (var coat in CatTextures.Coats)
        {
            Add($"Models/Actor/Cat/Textures/Coat_{coat.Serial}.png", AssetTypes.Bytes, CatTextures.Draw(coat));
            Material($"Materials/Cat/Cat_{coat.Serial}.mat", Mat("Mewpan/ToonCat", 0xFFFFFF,
                textures: new() { ["_MainTex"] = R + $"Models/Actor/Cat/Textures/Coat_{coat.Serial}.png", ["_Mask"] = R + NoClothMask }));
            foreach (var (rig, size, folder) in rigs)
            {
                // Wrap puts the model one level below a new root, so references from that root
                // must start with the model's own name. The last argument adds folder + "/" to the
                // bone paths, and the renderer reference is written the same way by hand. Both
                // rely on the build being named like its folder. The component array is made anew
                // each time because a JsonNode can have only one parent.
                var model = PrefabJson.Model(catBuilds[folder], R + $"Models/Actor/{folder}/{folder}.glb",
                    new[] { new[] { R + $"Materials/Cat/Cat_{coat.Serial}.mat" } },
                    new JsonArray
                    {
                        new JsonObject { ["type"] = "CatClothes", ["renderer"] = new JsonObject { ["ref"] = folder + "/Body", ["component"] = "SkinnedMeshRenderer" } },
                        new JsonObject { ["type"] = "CatGroup" },
                        Animator("Cat", $"Models/Actor/{folder}/{folder}.glb"),
                    }, folder + "/");
                Prefab($"Prefabs/Cats/Cat_{coat.Serial}_{size}.prefab", PrefabJson.Wrap($"Cat_{coat.Serial}_{size}", model));
            }
        }

        // Clothes: a model and a template per piece and cat model; one mask per piece.
        Material("Materials/Clothes/Cloth.mat", Mat("Mewpan/Toon", 0xFFFFFF));
        foreach (var design in ClothModel.Designs)
        {
            // The mask is drawn once per design, outside the rig loop, and is stored under
            // CatBig_Clothes whichever cat model wears the piece.
            Add($"Models/Actor/CatBig_Clothes/Textures/Mask_{design.Serial}.png", AssetTypes.Bytes, CatTextures.Mask(design.Cover));
            foreach (var (rig, _, folder) in rigs)
            {
                var build = ClothModel.Build(rig, design);
                var glb = $"Models/Actor/{folder}_Clothes/Cloth_{design.Serial}.glb";
                Add(glb, AssetTypes.Bytes, GlbWriter.Write(build));
                // The template lies beside its .glb and is not wrapped, so its bone references
                // need no prefix.
                Prefab($"Models/Actor/{folder}_Clothes/Cloth_{design.Serial}.prefab",
                    PrefabJson.Model(build, R + glb, new[] { new[] { R + "Materials/Clothes/Cloth.mat" } }));
            }
        }

        // Foods: skinned so the food's state can take its material from the first skinned renderer.
        Material("Materials/Food/Food.mat", Mat("Mewpan/ToonFood", 0xFFFFFF, floats: new() { ["_Process"] = 0 }));
        // The index picks the food, but the addresses come from the name of the build, so two
        // foods with one name would share an address.
        for (int i = 0; i < FoodModel.Foods.Length; i++)
        {
            var build = FoodModel.Build(i);
            var glb = $"Models/Food/{build.Name}.glb";
            Add(glb, AssetTypes.Bytes, GlbWriter.Write(build));
            Prefab($"Prefabs/Food/{build.Name}.prefab", PrefabJson.Model(build, R + glb, new[] { new[] { R + "Materials/Food/Food.mat" } }, new JsonArray { Animator("Food", glb) }));
        }

        // The pan in six finishes, the plate in six colours.
        var pan = PropModels.Pan();
        Add("Models/Items/Pot.glb", AssetTypes.Bytes, GlbWriter.Write(pan));
        Material("Materials/Pot/Handle.mat", Mat("Mewpan/Toon", 0xFFFFFF));
        foreach (var (serial, _, color, gloss) in Pots)
        {
            Material($"Materials/Pot/Pot_{serial}.mat", Mat("Mewpan/Toon", color, floats: new() { ["_Gloss"] = gloss }));
        }
        // The inner array follows the pan's sub-meshes: first the body's finish, then the handle.
        // Swapping the two would put the finish on the handle.
        Prefab("Prefabs/Items/Pot.prefab", PrefabJson.Model(pan, R + "Models/Items/Pot.glb", new[] { new[] { R + "Materials/Pot/Pot_1001.mat", R + "Materials/Pot/Handle.mat" } },
            new JsonArray { Animator("Pan", "Models/Items/Pot.glb") }));
        var plate = PropModels.Plate();
        Add("Models/Items/Plate.glb", AssetTypes.Bytes, GlbWriter.Write(plate));
        foreach (var (serial, color) in Plates)
        {
            Material($"Materials/Plate/Plate_{serial}.mat", Mat("Mewpan/Toon", color));
        }
        Prefab("Prefabs/Items/Plate.prefab", PrefabJson.Model(plate, R + "Models/Items/Plate.glb", new[] { new[] { R + "Materials/Plate/Plate_4001.mat" } }));
        var star = PropModels.PerfectStar();
        Add("Models/VFX/Perfect.glb", AssetTypes.Bytes, GlbWriter.Write(star));
        Material("Materials/VFX/PerfectStar.mat", Mat("Mewpan/Additive", 0xFFE27A));
        Prefab("Prefabs/VFX/PerfectStar.prefab", PrefabJson.Model(star, R + "Models/VFX/Perfect.glb", new[] { new[] { R + "Materials/VFX/PerfectStar.mat" } },
            new JsonArray { Animator("PerfectVFX", "Models/VFX/Perfect.glb") }));

        // The kitchens: shared pieces, laid out differently for the play and the menu scene.
        Material("Materials/Scene/Kitchen.mat", Mat("Mewpan/Toon", 0xFFFFFF));
        // Holds each piece's template by name. These are not written as templates of their own;
        // Kitchen copies them into the rooms. A later piece with the same name replaces the
        // earlier one.
        var pieces = new Dictionary<string, JsonObject>();
        foreach (var piece in KitchenModels.All())
        {
            var glb = $"Models/Scene/Kitchen/{piece.Name}.glb";
            Add(glb, AssetTypes.Bytes, GlbWriter.Write(piece));
            pieces[piece.Name] = PrefabJson.Model(piece, R + glb, new[] { new[] { R + "Materials/Scene/Kitchen.mat" } });
        }
        // Each entry is a piece, its x, y and z, and its yaw in degrees. The window stands 0.07 in
        // front of the wall (-2.93 against -3) and the shelves 0.05, which keeps their surfaces
        // from coinciding with it.
        Prefab("Prefabs/Scene/Kitchen_Play.prefab", Kitchen("Kitchen_Play", pieces, new[]
        {
            ("Floor", 0f, 0f, 0f, 0f), ("Wall", 0f, 0f, -3f, 0f), ("Window", 0f, 0f, -2.93f, 0f), ("Counter", 0f, 0f, -2.6f, 0f),
            ("Shelf", -2.4f, 1.5f, -2.95f, 0f), ("Shelf", 2.4f, 1.2f, -2.95f, 0f), ("Counter", -3.2f, 0f, -0.5f, 90f),
        }));
        // Adds to the same dictionary, so the rooms below can draw on the pieces of both loops,
        // while Kitchen_Play above sees only those of the first.
        foreach (var piece in LevelKitchen.All())
        {
            var glb = $"Models/Scene/Kitchen/{piece.Name}.glb";
            Add(glb, AssetTypes.Bytes, GlbWriter.Write(piece));
            pieces[piece.Name] = PrefabJson.Model(piece, R + glb, new[] { new[] { R + "Materials/Scene/Kitchen.mat" } });
        }
        Prefab("Prefabs/Scene/Kitchen_Level.prefab", LevelRoom(pieces));
        Prefab("Prefabs/Scene/Kitchen_Bay.prefab", Kitchen("Kitchen_Bay", pieces, new[] { ("Sideboard", 0f, 0f, 0f, 0f) }));
        Prefab("Prefabs/Scene/Kitchen_Menu.prefab", Kitchen("Kitchen_Menu", pieces, new[]
        {
            ("Floor", 0f, 0f, 0f, 0f), ("Wall", 0f, 0f, -2f, 0f), ("Window", -1.2f, 0f, -1.93f, 0f), ("Counter", 3.1f, 0f, -1.6f, 0f),
            ("Shelf", 1.6f, 1.5f, -1.95f, 0f), ("Shelf", -1.2f, 2.7f, -1.95f, 0f),
        }));
    }

    /// <summary>An animator playing the named controller with the clips of the model file.</summary>
    private static JsonObject Animator(string controller, string model) => new()
    {
        ["type"] = "Animator",
        ["runtimeAnimatorController"] = new JsonObject { ["asset"] = R + $"Animators/{controller}.controller" },
        ["clips"] = new JsonObject { ["asset"] = R + model },
    };

    /// <summary>
    /// The play scene's room: the counter run under the pans (long enough for the longest level),
    /// the cats' table, the walls and floor, and a warm sun.
    /// </summary>
    private static JsonObject LevelRoom(Dictionary<string, JsonObject> pieces)
    {
        // The entries have the same form as Kitchen's layout: piece, x, y, z, yaw. The second side
        // wall is turned by 180 degrees so that the two walls mirror each other across x = 0.
        var layout = new List<(string, float, float, float, float)>
        {
            ("PlankFloor", 0f, 0f, 0f, 0f), ("PlankFloor", 0f, 0f, -12f, 0f), ("PlankFloor", 0f, 0f, -24f, 0f),
            ("CatTable", 0f, 0f, 2.6f, 0f), ("BackWall", 0f, 0f, 4.6f, 0f),
            ("SideWall", -4.4f, 0f, -13f, 0f), ("SideWall", 4.4f, 0f, -13f, 180f),
        };
        for (int i = 0; i < 9; i++)
        {
            // The half puts the first counter's origin half a length behind z = 1.5, and each next
            // one a full length further back. With a length of 3 they would stand at 0, -3, -6 and
            // so on to -24.
            layout.Add(("RunCounter", 0f, 0f, 1.5f - LevelKitchen.CounterLength * (i + 0.5f), 0f));
        }
        var room = Kitchen("Kitchen_Level", pieces, layout.ToArray());
        // Kitchen sets "children" even for an empty layout, so the array is there to take the
        // light.
        room["children"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "Sun",
            ["rotation"] = new JsonArray(52, -28, 0),
            ["components"] = new JsonArray { new JsonObject { ["type"] = "Light", ["color"] = "#FFF0DC", ["intensity"] = 1.1 } },
        });
        return room;
    }

    /// <summary>
    /// Lays out copies of the pieces under a new root. A piece name missing from the dictionary
    /// throws KeyNotFoundException, which stops the whole build.
    /// </summary>
    private static JsonObject Kitchen(string name, Dictionary<string, JsonObject> pieces, (string Piece, float X, float Y, float Z, float Yaw)[] layout)
    {
        var children = new JsonArray();
        foreach (var (piece, x, y, z, yaw) in layout)
        {
            // A JsonNode can have only one parent, and a layout may name a piece several times, as
            // with the two shelves, so each placement takes its own copy. Setting position and
            // rotation then leaves the stored template unchanged.
            var o = pieces[piece].DeepClone().AsObject();
            o["position"] = new JsonArray(x, y, z);
            o["rotation"] = new JsonArray(0, yaw, 0);
            children.Add(o);
        }
        return new JsonObject { ["name"] = name, ["children"] = children };
    }

    /// <summary>
    /// Makes a material document with a shader and one _Color. The "floats" and "textures" keys are
    /// written only when a dictionary is passed; texture values must be full addresses.
    /// </summary>
    private static JsonObject Mat(string shader, uint color, Dictionary<string, float>? floats = null, Dictionary<string, string>? textures = null)
    {
        var o = new JsonObject
        {
            ["shader"] = shader,
            ["colors"] = new JsonObject { ["_Color"] = Hex(color) },
        };
        if (floats is not null)
        {
            var f = new JsonObject();
            foreach (var (k, v) in floats)
            {
                f[k] = v;
            }
            o["floats"] = f;
        }
        if (textures is not null)
        {
            var t = new JsonObject();
            foreach (var (k, v) in textures)
            {
                t[k] = v;
            }
            o["textures"] = t;
        }
        return o;
    }

    /// <summary>
    /// X6 pads with zeros to six digits, so 0x5E6470 gives "#5E6470" and 0x0000FF gives "#0000FF".
    /// A value above 0xFFFFFF would give more than six.
    /// </summary>
    private static string Hex(uint rgb) => "#" + rgb.ToString("X6", CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns an address into a flat lower-case name without its extension: "Models/Items/Pot.glb"
    /// becomes "models-items-pot". With no dot, or only a leading one, nothing is cut off.
    /// </summary>
    private static string Stem(string address)
    {
        var stem = address.Replace('/', '-');
        int dot = stem.LastIndexOf('.');
        return (dot > 0 ? stem[..dot] : stem).ToLowerInvariant();
    }
}
