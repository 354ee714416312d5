/*
 * Holds three word lists as single strings with a newline between entries, so a reader has to
 * split on that character to get one entry. As constants they are copied into the assemblies that
 * use them, which must be rebuilt after a change here.
 */
namespace Content.Carpet;

/// <summary>The social post's comment and nickname lists, one entry a line.</summary>
public static class CarpetTexts
{
    /// <summary>
    /// No newline follows the last entry, so a split on newline gives 22 comments and no empty one
    /// at the end.
    /// </summary>
    public const string GoodComments =
        "Wow, it looks brand new!\nI need this shop for my living room.\nThat shine though!\nHow did they get that stain out?!\nBooking my rug right now.\nSo satisfying to watch.\nBest carpet cleaners in town.\nThe colours pop again!\nMy grandma's rug needs this.\nClean enough to eat on. Almost.\nPure magic.\nThis made my day.\nFive stars, no question.\nI can smell the freshness from here.\nThose patterns are gorgeous now.\nProfessional work!\nI didn't know it was red underneath.\nAbsolutely spotless.\nThe before and after is unreal.\nTake my money!\nNeat and tidy, love it.\nFollowing for more of these!";

    /// <summary>
    /// These 22 lines match the good list in number; an entry must not contain a newline itself, or
    /// it would split in two.
    /// </summary>
    public const string BadComments =
        "Hmm, I can still see a stain.\nWas that supposed to be clean?\nMy cat does a better job.\nThe corner looks grubby.\nNot your best work.\nStill a bit dusty if you ask me.\nI expected more shine.\nMeh.\nThere's a spot right in the middle!\nThey missed a patch.\nIt looks a little tired still.\nI'll try the other shop next time.\nSo close, yet so dusty.\nThe colours still look dull.\nDid they even use soap?\nHalf clean is half dirty.\nNeeds another round.\nNot bad, not great.\nI can see the tea stain from here.\nThe edges are still muddy.\nHmm, a bit patchy.\nMaybe next time!";

    /// <summary>
    /// Forty names in lower case, with underscores in place of spaces.
    /// </summary>
    public const string Nicknames =
        "rugfan\ncozy_corner\ntea_and_toast\nmossy_maple\nlazy_sunday\nbubble_bea\nsoapy_sam\nthe_dust_hunter\ncarpet_queen\nbroom_groom\nnana_knits\ncoffee_cat\nplant_dad\nlinen_lover\npixel_pip\nmorning_mia\nquiet_quill\nhappy_hoover\nsunny_sofa\nwoolly_will\nmaple_mo\ntiny_tassel\nfluffy_fern\nginger_jam\npaisley_pat\nrosy_rug\ncrumb_catcher\nvelvet_vic\nspotless_sue\nbright_ben\ncitrus_cleo\nhome_honey\nboho_beth\nloom_luke\nattic_annie\nfringe_frank\ndoormat_dan\nplush_polly\ncurly_kai\nneat_nora";
}
