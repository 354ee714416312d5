/*
 * Builds the shop's cast and puts it into the asset registry under numbered addresses. Register is
 * the entry point: for each id from 0 to 29 it joins the text tables into a configuration, paints
 * a portrait, and registers a model and a level if their addresses are still free. The model and
 * the portrait both take their colours and style from Look, which hashes the id, so the two agree
 * without anything being stored. Models are assembled from Pivot and Part; three ids go through
 * Generic, which hands their clothing to a CustomerViewRandomizer. Part names and the body and
 * head heights must match the clips in CustomerAnimations.
 */
using System.Numerics;
using General.Customer.Scripts;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Assets;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Carpet;

/// <summary>
/// The thirty customers: low-poly figures from primitives (legs, body, arms, head, hair, hat or beard) in
/// colours from a palette table, each carrying a rolled carpet; their portraits, stories and the levels.
/// </summary>
public static class ShopCustomers
{
    /// <summary>
    /// The five text tables below are indexed directly by id, so each needs at least this many
    /// entries; raising the count without extending them makes Register throw an index error.
    /// </summary>
    public const int Count = 30;
    /// <summary>
    /// The id follows as two digits, so customer 7 is "Customers/Customer07". Register and
    /// ModelAddresses each build this string and must use the same format.
    /// </summary>
    public const string ModelPrefix = "Customers/Customer";
    public const string LevelPrefix = "Carpet/Levels/Customer";
    /// <summary>
    /// These ids are Countess Ivy, Baroness Vex and Duke Albrecht in Names. Register only tests
    /// membership, so the order makes no difference there.
    /// </summary>
    public static readonly int[] VipIds = [21, 12, 27];

    /// <summary>
    /// Look picks from these palettes by hash modulo length. Adding or removing an entry therefore
    /// changes the colours of customers all over the cast, not just of one. Trousers also colours
    /// the hats, and Hairs the beards of the generic models.
    /// </summary>
    private static readonly Color[] Skins = [new(0.98f, 0.83f, 0.70f), new(0.87f, 0.67f, 0.50f), new(0.70f, 0.50f, 0.35f), new(0.50f, 0.34f, 0.23f), new(0.95f, 0.76f, 0.62f)];
    private static readonly Color[] Shirts = [new(0.85f, 0.30f, 0.28f), new(0.25f, 0.50f, 0.80f), new(0.30f, 0.65f, 0.45f), new(0.95f, 0.70f, 0.25f), new(0.60f, 0.40f, 0.75f), new(0.95f, 0.55f, 0.60f), new(0.20f, 0.60f, 0.65f), new(0.90f, 0.90f, 0.88f)];
    private static readonly Color[] Trousers = [new(0.20f, 0.25f, 0.40f), new(0.35f, 0.28f, 0.22f), new(0.25f, 0.25f, 0.28f), new(0.45f, 0.50f, 0.30f)];
    private static readonly Color[] Hairs = [new(0.15f, 0.10f, 0.08f), new(0.45f, 0.28f, 0.15f), new(0.85f, 0.70f, 0.40f), new(0.75f, 0.75f, 0.75f), new(0.70f, 0.30f, 0.15f)];
    private static readonly Color[] CarpetColours = [new(0.66f, 0.13f, 0.16f), new(0.13f, 0.18f, 0.38f), new(0.12f, 0.50f, 0.50f), new(0.88f, 0.64f, 0.22f)];

    /// <summary>
    /// The same position in Names, Stories, GoodByes, GoodComments and BadComments belongs to one
    /// customer: entry 0 is Grandma Rose, whose story, praise and complaint all concern the tea and
    /// the cat. Moving a line in one table means moving it in the others.
    /// </summary>
    private static readonly string[] Names =
    [
        "Grandma Rose", "Mr. Patel", "Lena", "Coach Briggs", "Aunt Mabel", "Dr. Okafor", "Tommy", "Mrs. Lindqvist", "Hugo", "Priya",
        "Old Sam", "Chef Marco", "Baroness Vex", "Nadia", "Uncle Bert", "Yuki", "Farmer Joe", "Olivia", "Professor Kell", "Rita",
        "Mo", "Countess Ivy", "Gus", "Sofia", "Ben the Baker", "Zara", "Captain Reed", "Duke Albrecht", "Mila", "Pete",
    ];

    private static readonly string[] Stories =
    [
        "My cat knocked my tea over the rug. Can you save it?", "We had a birthday party. There is cake everywhere!", "The dog came in from the garden... muddy.",
        "The team's locker room rug. Don't ask.", "It's been in the attic for thirty years.", "Coffee, ink, and something I can't name.",
        "I spilled juice while playing. Please don't tell Mom!", "A family heirloom. Handle with care, please.", "I tried to clean it myself. It got worse.",
        "We just moved in and found this under the sofa.", "It smells like my old boat. Can you help?", "Tomato sauce. A lot of tomato sauce.",
        "This rug is priceless. I expect perfection.", "My plants leaked all over it.", "It's my lucky rug. It needs some luck of its own.",
        "Paint from my art class. Oops!", "Hay, mud and a goat. Long story.", "I want it spotless for my wedding!",
        "Chalk dust from forty years of lectures.", "The kids made a fort. Then a mess.", "It's been through three dogs.",
        "Wine from the royal ball. Discretion, please.", "I dropped my whole breakfast on it.", "It was my grandmother's. Make her proud.",
        "Flour. Everywhere. Always.", "Glitter from a craft party. Good luck.", "Salt water and sand from my last voyage.",
        "My guests arrive tonight. Make it shine!", "I used it as a picnic blanket.", "It just needs some love.",
    ];

    private static readonly string[] GoodByes =
    [
        "Thank you, dear!", "Brilliant, cheers!", "Woof! I mean, thanks!", "Great teamwork!", "Lovely, just lovely.", "Excellent work.",
        "Cool, thanks!", "Wonderful, thank you.", "You're a lifesaver!", "Perfect for our new home!", "Smells like spring now!", "Bellissimo!",
        "Acceptable. Barely.", "My plants say thanks too.", "Lucky me!", "Thanks a bunch!", "The goat will be pleased.", "Now I'm ready!",
        "Class dismissed!", "Fort-ready again!", "Good as new!", "Splendid. Truly.", "Thanks, I'm starving now.", "She would be proud.",
        "Fresh as a loaf!", "Sparkly clean!", "Aye, shipshape!", "Magnificent!", "Picnic time again!", "See you next time!",
    ];

    private static readonly string[] GoodComments =
    [
        "Like new! My cat will never know.", "Not a crumb left. Amazing!", "The mud is gone, the dog is forgiven.", "Champion work!", "It looks like the day I bought it.",
        "Remarkably thorough.", "Mom won't ever know!", "The family will be thrilled.", "Better than I could ever do.", "It fits our home perfectly.",
        "Fresh as a sea breeze.", "Not a drop of sauce left!", "Perfection. As expected.", "Clean and green!", "My luck is back!",
        "The colours are brighter than before!", "Even the goat is impressed.", "Wedding-ready!", "Top marks!", "Fort approved!",
        "Three dogs, zero stains!", "Fit for a palace.", "Breakfast who?", "Just like grandma kept it.", "Flawless, like fresh bread.",
        "Not one sparkle left!", "Shipshape and spotless!", "My guests will be amazed.", "Picnic-fresh again!", "Loved with care. Thank you!",
    ];

    private static readonly string[] BadComments =
    [
        "Hmm, I can still see the tea stain...", "There's still some icing in the corner.", "Still a bit muddy, I'm afraid.", "Needs more training.", "Still smells of the attic.",
        "A few marks remain.", "Mom might notice...", "Careful, it's not quite right.", "Hmm, only a little better.", "Still a bit grubby.",
        "Still smells a bit fishy.", "I still see sauce!", "Unacceptable.", "Some soil is still there.", "Not so lucky after all.",
        "I can still see the paint.", "A bit of hay is stuck in it.", "Not quite wedding-ready.", "Needs improvement.", "Still some fort dust.",
        "One of the dogs still shows.", "Not fit for the ball.", "I can see the jam.", "Grandma would frown.", "Still floury.",
        "Glitter is forever, apparently.", "Sandy still.", "My guests will notice.", "Grass stains remain.", "It needed more love.",
    ];

    /// <summary>Registers the thirty models and levels (once per engine); returns the portraits and the customer configurations.</summary>
    public static (Sprite[] portraits, CharacterConfigData[] configs) Register(Transform templatesRoot)
    {
        CarpetContent.Register();
        var portraits = new Sprite[Count];
        var configs = new CharacterConfigData[Count];
        for (int id = 0; id < Count; id++)
        {
            // Array.IndexOf gives -1 for an id that isn't listed, so zero or more means a VIP.
            configs[id] = new CharacterConfigData { Story = Stories[id], GoodBye = GoodByes[id], VIP = Array.IndexOf(VipIds, id) >= 0 };
            // Painted on every call, registered or not. After a second call the returned portraits
            // are new sprites, while the levels already registered keep the avatars of the first.
            portraits[id] = Portrait(id);
            string model = ModelPrefix + id.ToString("00");
            // The lookup comes first so that a repeated call neither builds a second model under
            // templatesRoot nor registers an address twice.
            if (!Assets.TryGet<SceneObject>(model, out _)) Assets.Register(model, BuildModel(id, templatesRoot));
            string levelAddress = LevelAddress(id);
            if (!Assets.TryGet<LevelData>(levelAddress, out _))
            {
                // The same JSON is read again for every customer, because the next statement
                // writes that customer's name, comments and avatar into the result. The levels
                // differ in this section alone.
                var level = LevelDataJson.Read(CarpetContent.LevelJson);
                level.CharacterInfoSection = new LevelData.CharacterInfo { Name = Names[id], GoodComment = GoodComments[id], BadComment = BadComments[id], Avatar = portraits[id] };
                Assets.Register(levelAddress, level);
            }
        }
        return (portraits, configs);
    }

    public static string LevelAddress(int id) => LevelPrefix + id.ToString("00");
    /// <summary>
    /// The position in the returned array is the customer's id; LevelAddresses keeps the same
    /// order.
    /// </summary>
    public static string[] ModelAddresses() => Enumerable.Range(0, Count).Select(i => ModelPrefix + i.ToString("00")).ToArray();
    public static string[] LevelAddresses() => Enumerable.Range(0, Count).Select(LevelAddress).ToArray();

    /// <summary>
    /// Mixes an id and a salt into a repeatable number, so a look survives restarts without being
    /// saved. The salt gives each trait its own draw: with one salt for all, skin, shirt and hair
    /// would be tied together.
    /// </summary>
    private static uint Hash(int id, int salt)
    {
        // An int times a uint is computed as a long, and the cast keeps its low 32 bits; the later
        // multiplication wraps in the same way. For id 0 and salt 1 this line gives 40503, and the
        // method returns 3333689995.
        uint h = (uint)(id * 2654435761u) ^ (uint)(salt * 40503);
        h ^= h >> 15;
        h *= 2246822519u;
        return h ^ (h >> 13);
    }

    /// <summary>
    /// Each remainder stays inside its palette. For id 0 the skin hash 3333689995 % 5 is 0, the
    /// first skin, and the style comes out as 1, a hat. Styles run from 0 to 3: hair, hat, hair
    /// with beard, bun. Changing a salt changes that trait across the cast.
    /// </summary>
    public static (Color skin, Color shirt, Color trousers, Color hair, int style) Look(int id) =>
        (Skins[Hash(id, 1) % Skins.Length], Shirts[Hash(id, 2) % Shirts.Length], Trousers[Hash(id, 3) % Trousers.Length], Hairs[Hash(id, 4) % Hairs.Length], (int)(Hash(id, 5) % 4));

    /// <summary>
    /// Assembles one figure with its feet at y = 0 and its face towards +Z, then wires the animator
    /// and the Customer component to it. The result is left inactive under the parent, for use as a
    /// template.
    /// </summary>
    private static SceneObject BuildModel(int id, Transform parent)
    {
        var (skin, shirt, trousers, hair, style) = Look(id);
        var root = new SceneObject("Customer" + id.ToString("00"));
        root.transform.SetParent(parent, false);
        // Switched off before any component is added, because a component added to an active
        // object wakes at once, here before its fields are set.
        root.SetActive(false);
        // Legs and arms hang from pivots at the hips and shoulders, which the walk and the wave turn.
        Part(Pivot(root, "Leg L", new Vector3(-0.12f, 0.75f, 0f)), "Leg L Mesh", MeshBuilder.CreateBox(new Vector3(0.16f, 0.75f, 0.18f)), trousers, new Vector3(0f, -0.375f, 0f));
        Part(Pivot(root, "Leg R", new Vector3(0.12f, 0.75f, 0f)), "Leg R Mesh", MeshBuilder.CreateBox(new Vector3(0.16f, 0.75f, 0.18f)), trousers, new Vector3(0f, -0.375f, 0f));
        // The clips write absolute local positions for "Body" and "Head", so both are built at the
        // clips' own constants. A different height here would make the figure jump when a clip
        // starts.
        var body = Part(root, "Body", MeshBuilder.CreateCapsule(0.24f, 0.7f, 16, 4), shirt, new Vector3(0f, CustomerAnimations.BodyY, 0f));
        Part(Pivot(root, "Arm L", new Vector3(-0.33f, 1.33f, 0.05f)), "Arm L Mesh", MeshBuilder.CreateBox(new Vector3(0.12f, 0.6f, 0.14f)), shirt, new Vector3(0f, -0.28f, 0f));
        Part(Pivot(root, "Arm R", new Vector3(0.33f, 1.33f, 0.05f)), "Arm R Mesh", MeshBuilder.CreateBox(new Vector3(0.12f, 0.6f, 0.14f)), shirt, new Vector3(0f, -0.28f, 0f));
        var head = Part(root, "Head", MeshBuilder.CreateSphere(0.2f, 16, 12), skin, new Vector3(0f, CustomerAnimations.HeadY, 0f));
        // The eyes must be children of the head: the blink clip finds them by the path "Head/Eye
        // L" and "Head/Eye R", and they follow the head's tilt and nod.
        Part(head, "Eye L", MeshBuilder.CreateSphere(0.028f, 8, 6), new Color(0.1f, 0.1f, 0.12f), new Vector3(-0.07f, 0.03f, 0.18f));
        Part(head, "Eye R", MeshBuilder.CreateSphere(0.028f, 8, 6), new Color(0.1f, 0.1f, 0.12f), new Vector3(0.07f, 0.03f, 0.18f));
        Part(head, "Smile", MeshBuilder.CreateBox(new Vector3(0.09f, 0.02f, 0.02f)), new Color(0.6f, 0.25f, 0.25f), new Vector3(0f, -0.07f, 0.185f));
        // Overrides the hashed style, so a generic customer doesn't get fixed hair or a hat on top
        // of the randomizer's pieces. Skin, shirt and trousers still come from Look.
        if (Array.IndexOf(GenericIds, id) >= 0) style = -1;
        switch (style)
        {
            case -1: Generic(root, body, head, id); break;
            // Slightly larger than the head and shifted up and back, so it covers the crown but
            // not the face. At eye height the head's surface lies at z = 0.198 against the hair's
            // 0.178; at y = 0.15 the hair is in front, 0.160 against 0.132.
            case 0: Part(head, "Hair", MeshBuilder.CreateSphere(0.21f, 16, 8), hair, new Vector3(0f, 0.06f, -0.03f)); break;
            case 1:
                // Brim and crown take the palette entry after id, wrapping round: customer 0 gets
                // Trousers[1]. The crown spans y 0.15 to 0.37, so it rises from the middle of the
                // brim.
                Part(head, "Hat Brim", MeshBuilder.CreateCylinder(0.3f, 0.03f, 20), Trousers[(id + 1) % Trousers.Length], new Vector3(0f, 0.15f, 0f));
                Part(head, "Hat", MeshBuilder.CreateCylinder(0.18f, 0.22f, 20), Trousers[(id + 1) % Trousers.Length], new Vector3(0f, 0.26f, 0f));
                break;
            case 2:
                Part(head, "Hair", MeshBuilder.CreateSphere(0.21f, 16, 8), hair, new Vector3(0f, 0.05f, -0.04f));
                Part(head, "Beard", MeshBuilder.CreateBox(new Vector3(0.26f, 0.14f, 0.12f)), hair, new Vector3(0f, -0.12f, 0.12f));
                break;
            default: Part(head, "Bun", MeshBuilder.CreateSphere(0.11f, 12, 8), hair, new Vector3(0f, 0.2f, -0.1f)); break;
        }
        // The colour cycles with the id rather than the hash, so neighbouring ids carry different
        // carpets: id 5 gets entry 1.
        var rolled = Part(root, "Carried Carpet", MeshBuilder.CreateCylinder(0.11f, 1.0f, 16), CarpetColours[id % CarpetColours.Length], new Vector3(0f, 1.05f, 0.28f));
        // The cylinder stands along Y when created; a quarter turn about Z lays it across the
        // chest.
        rolled.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var animator = root.AddComponent<Platform.Animation.Animator>();
        animator.controller = CustomerAnimations.Controller;
        var customer = root.AddComponent<Customer>();
        customer._animator = animator;
        customer.ID = id;
        customer.BubbleDirection = SpeechBubbleDirection.Up;
        customer.ObjectsToDisable = [rolled];
        customer.Position = Vector3.Zero;
        customer.Rotation = new Vector3(0f, 180f, 0f);
        customer.Scale = Vector3.One;
        return root;
    }

    /// <summary>
    /// The generic models: their hair or hat, their top and belt or skirt, their colours and a beard one time
    /// in four are drawn when the shop is built (the look then holds for the customer in line and in the preview).
    /// </summary>
    public static readonly int[] GenericIds = [8, 17, 24];

    private static readonly Color[] GenericColours = [new(0.85f, 0.30f, 0.28f), new(0.25f, 0.50f, 0.80f), new(0.30f, 0.65f, 0.45f), new(0.95f, 0.70f, 0.25f), new(0.60f, 0.40f, 0.75f), new(0.20f, 0.60f, 0.65f), new(0.45f, 0.28f, 0.15f), new(0.15f, 0.10f, 0.08f)];

    /// <summary>
    /// Gives the model a set of alternative pieces for head, upper body and lower body, plus a
    /// beard, and lets the randomizer choose among them. A new piece needs a Part wrapped by Skin
    /// and added before Randomize is called.
    /// </summary>
    private static void Generic(SceneObject root, SceneObject body, SceneObject head, int id)
    {
        var randomizer = root.AddComponent<CustomerViewRandomizer>();
        randomizer.seed = id;
        randomizer._materials = GenericColours.Select((c, i) => new Material("Lit") { name = "Generic " + i, color = c }).ToArray();
        CustomerViewRandomizer.Skin Skin(CustomerViewRandomizer.SkinType type, SceneObject o)
        {
            // Each alternative starts hidden; otherwise hair, cap and bun would all show at once
            // on the same head.
            o.SetActive(false);
            return new CustomerViewRandomizer.Skin { SkinType = type, SkinTransform = o.transform, SkinMeshRenderer = o.GetComponent<MeshRenderer>(), Index = -1 };
        }
        var grey = new Color(0.5f, 0.5f, 0.5f);
        randomizer._skins.Add(Skin(CustomerViewRandomizer.SkinType.Head, Part(head, "Hair", MeshBuilder.CreateSphere(0.21f, 16, 8), grey, new Vector3(0f, 0.06f, -0.03f))));
        randomizer._skins.Add(Skin(CustomerViewRandomizer.SkinType.Head, Part(head, "Cap", MeshBuilder.CreateCylinder(0.21f, 0.12f, 20), grey, new Vector3(0f, 0.16f, 0f))));
        randomizer._skins.Add(Skin(CustomerViewRandomizer.SkinType.Head, Part(head, "Bun", MeshBuilder.CreateSphere(0.11f, 12, 8), grey, new Vector3(0f, 0.2f, -0.1f))));
        // Vest and scarf hang on the body, so they breathe and bob with it, and their heights are
        // relative to it: the scarf sits at 1.05 + 0.33 = 1.38. The vest's radius of 0.255 keeps
        // it just outside the body's 0.24. Belt and skirt hang on the root and stay still.
        randomizer._skins.Add(Skin(CustomerViewRandomizer.SkinType.UpperBody, Part(body, "Vest", MeshBuilder.CreateCapsule(0.255f, 0.5f, 16, 4), grey, new Vector3(0f, 0.05f, 0f))));
        randomizer._skins.Add(Skin(CustomerViewRandomizer.SkinType.UpperBody, Part(body, "Scarf", MeshBuilder.CreateCylinder(0.2f, 0.08f, 16), grey, new Vector3(0f, 0.33f, 0f))));
        randomizer._skins.Add(Skin(CustomerViewRandomizer.SkinType.LowerBody, Part(root, "Belt", MeshBuilder.CreateCylinder(0.25f, 0.06f, 16), grey, new Vector3(0f, 0.76f, 0f))));
        randomizer._skins.Add(Skin(CustomerViewRandomizer.SkinType.LowerBody, Part(root, "Skirt", MeshBuilder.CreateCylinder(0.3f, 0.3f, 16), grey, new Vector3(0f, 0.62f, 0f))));
        // The beard isn't part of the skin list and takes its colour from the id: 8, 17 and 24
        // give entries 3, 2 and 4 of Hairs.
        var beard = Part(head, "Beard", MeshBuilder.CreateBox(new Vector3(0.26f, 0.14f, 0.12f)), Hairs[id % Hairs.Length], new Vector3(0f, -0.12f, 0.12f));
        randomizer._beard = beard.transform;
        // Comes last, since it draws from the seed, materials, pieces and beard set above. It is
        // called directly because the root is inactive at this point.
        randomizer.Randomize();
    }

    /// <summary>
    /// An empty joint: a mesh hung below it swings around this point when the clips turn it,
    /// instead of spinning about its own centre.
    /// </summary>
    private static SceneObject Pivot(SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = position;
        return o;
    }

    /// <summary>
    /// Position is relative to the parent, so a part of the head is placed from the head's centre.
    /// Every call makes its own material, so recolouring one part leaves the others alone.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        o.transform.localPosition = position;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = name, color = color };
        return o;
    }

    /// <summary>A 128x128 portrait in the customer's colours: shoulders, face, hair or hat, on a soft backdrop.</summary>
    public static Sprite Portrait(int id)
    {
        var (skin, shirt, _, hair, style) = Look(id);
        const int s = 128;
        var t = new Texture(s, s) { name = "Portrait " + id };
        var px = t.Pixels;
        // Three quarters of the way to white: the first shirt, (0.85, 0.30, 0.28), becomes about
        // (0.96, 0.83, 0.82), pale enough for the shirt itself to stand out.
        var back = Color.Lerp(shirt, Color.white, 0.75f);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // Coordinates are measured from the centre, with y growing upwards: the shoulders
                // sit at row 0 and the hair in the high rows. The tests below paint in layers,
                // later ones over earlier ones, so their order matters.
                float fx = x - 64f, fy = y - 64f;
                Color c = back;
                // The upper half of an ellipse centred on the bottom edge, 46 pixels to each side
                // and 40 high.
                if ((fx * fx) / (46f * 46f) + ((fy + 64f) * (fy + 64f)) / (40f * 40f) < 1f) c = shirt;
                float hx = fx, hy = fy - 10f;
                bool face = hx * hx + hy * hy < 30f * 30f;
                if (face) c = skin;
                if (face && style != 1 && hy > 12f) c = hair;
                // Not limited to the face circle, so the hat juts out past the head: it fills rows
                // 93 to 113 and 33 pixels to each side of the middle. The hair test skips style 1
                // to leave the skin bare below it.
                if (style == 1 && hy > 18f && System.Math.Abs(hx) < 34f && hy < 40f) c = new Color(0.25f, 0.25f, 0.3f);
                if (style == 2 && face && hy < -12f) c = hair;
                // Two 7 by 7 squares, 11 pixels left and right of the middle. Eyes and mouth are
                // painted after hair and beard so that neither can cover them.
                if (face && System.Math.Abs(hy - 2f) < 3.5f && (System.Math.Abs(hx - 11f) < 3.5f || System.Math.Abs(hx + 11f) < 3.5f)) c = new Color(0.1f, 0.1f, 0.12f);
                if (face && System.Math.Abs(hy + 10f) < 2f && System.Math.Abs(hx) < 9f) c = new Color(0.6f, 0.25f, 0.25f);
                px[y * s + x] = c;
            }
        // The pixels were written straight into the array, so the texture has to be told that its
        // whole content changed.
        t.MarkAllDirty();
        return Sprite.Create(t);
    }
}
