/*
 * Holds fixed colours as static readonly fields, set once by the type initialisers and shared by
 * whatever reads them. Opaque tones are mostly written as hex strings passed through one private
 * helper, while colours that need an alpha or plain fractions call the constructor. The nested
 * classes have their own initialisers and may borrow outwards or from each other: Characters reads
 * Ui, and Ui reads the outer class. The outer class reads none of them, which keeps initialisation
 * free of cycles. Some names recur with different values, so the qualifying class decides which
 * colour a caller gets.
 */
using Kobble.Platform.Rendering;

namespace Kobble.Content;

/// <summary>
/// The game's one warm palette: the world's colours at the top (ground, plants, materials, bright accents, light),
/// then a section each for the screens, the props and the characters.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Private, yet the nested classes can call it because C# lets a nested type use its
    /// container's private members. The strings hold two hex digits each for red, green and blue:
    /// "#7CC35A" is 124, 195, 90 out of 255.
    /// </summary>
    static Color C(string hex) => Color.FromHex(hex);

    public static readonly Color Grass = C("#7CC35A");
    public static readonly Color GrassDark = C("#5FA646");
    /// <summary>
    /// Within this class and its nested classes the simple name Path means this colour, so file
    /// path code added here would have to write System.IO.Path in full.
    /// </summary>
    public static readonly Color Path = C("#E6D3A3");
    public static readonly Color Paving = C("#D8CFC0");
    public static readonly Color Stone = C("#B9B3A8");
    public static readonly Color StoneDark = C("#8F887D");
    /// <summary>
    /// Built from fractions because it carries an alpha as fourth component: 0.85, slightly
    /// see-through.
    /// </summary>
    public static readonly Color Water = new(0.35f, 0.68f, 0.92f, 0.85f);
    public static readonly Color Wood = C("#A86F3E");
    public static readonly Color WoodDark = C("#7A4E2A");
    public static readonly Color WoodLight = C("#D6A46A");
    public static readonly Color Bark = C("#7B5536");
    public static readonly Color Leaves = C("#4E9E3F");
    public static readonly Color LeavesLight = C("#7BC04F");
    public static readonly Color LeavesAutumn = C("#E0A33A");
    public static readonly Color Hedge = C("#3F8A3A");
    public static readonly Color Fence = C("#F4EEE2");
    public static readonly Color Metal = C("#6E7580");
    public static readonly Color MetalDark = C("#444A52");
    public static readonly Color Red = C("#E5533D");
    public static readonly Color Orange = C("#F29A38");
    public static readonly Color Yellow = C("#F7D046");
    public static readonly Color Blue = C("#4A8FE0");
    public static readonly Color Purple = C("#9A6AD6");
    public static readonly Color Pink = C("#F08CB5");
    public static readonly Color White = C("#FAF7F0");
    public static readonly Color Sand = C("#F0D89A");
    public static readonly Color Gold = C("#F5C542");
    public static readonly Color Bone = C("#F6EEDC");
    public static readonly Color Terracotta = C("#C8643C");
    public static readonly Color Fire = C("#FF7A1A");
    public static readonly Color Sky = C("#9ED3F5");
    /// <summary>
    /// Red is full and blue lowest, which gives the white a slight warm tint.
    /// </summary>
    public static readonly Color Sunlight = new(1f, 0.96f, 0.88f);
    /// <summary>Where a flame's particles fade to.</summary>
    public static readonly Color FireFade = new(0.9f, 0.2f, 0.05f, 0f);

    /// <summary>The screens: cards, texts, buttons, bars.</summary>
    public static class Ui
    {
        public static readonly Color Ink = C("#3B2F2A");
        public static readonly Color Cream = C("#FFF8EC");
        public static readonly Color Shade = new(0.12f, 0.1f, 0.08f, 0.55f);
        public static readonly Color Accept = C("#58B55A");
        public static readonly Color Decline = C("#E0664F");
        public static readonly Color Warm = C("#F2A33A");
        /// <summary>
        /// Taken from the outer Blue, so changing that colour changes this one too.
        /// </summary>
        public static readonly Color Calm = Blue;
        public static readonly Color Grey = C("#B9AFA3");
        /// <summary>Back and secondary buttons.</summary>
        public static readonly Color Slate = C("#7D8590");
        /// <summary>
        /// Hides the outer Gold inside this class: an unqualified Gold here is #FFC940, not
        /// #F5C542.
        /// </summary>
        public static readonly Color Gold = C("#FFC940");
        public static readonly Color Track = C("#E4D8C6");
        public static readonly Color Claimable = C("#FFE08A");
        public static readonly Color Claimed = C("#BFE3B4");
        public static readonly Color BoneIcon = C("#B9A48A");
    }

    /// <summary>What the breakable and interactive props need beyond the world's colours.</summary>
    public static class Props
    {
        public static readonly Color Straw = C("#E8C766");
        public static readonly Color StrawDark = C("#C9A443");
        /// <summary>
        /// An opaque tan, unrelated to Ui.Shade, which is a dark colour with alpha 0.55.
        /// </summary>
        public static readonly Color Shade = C("#F7D9A0");
        public static readonly Color Sausage = C("#B5522F");
        public static readonly Color Bread = C("#E3B06B");
        public static readonly Color Tennis = C("#C8E04A");
        public static readonly Color Spark = new(1f, 0.95f, 0.6f);
        /// <summary>
        /// Against Spark, red drops from 1 to 0.4 and blue rises from 0.6 to 1, so the pair runs
        /// from pale yellow to light blue.
        /// </summary>
        public static readonly Color SparkEnd = new(0.4f, 0.7f, 1f);
        /// <summary>The glow of gold: coins, trophies.</summary>
        public static readonly Color GoldGlow = new(0.25f, 0.18f, 0.02f);

        /// <summary>A light's glow: the colour given off by itself.</summary>
        public static Color Glow(Color c, float strength = 0.6f) => new(c.R * strength, c.G * strength, c.B * strength);
    }

    /// <summary>The pets, their accessories and their paw prints.</summary>
    public static class Characters
    {
        /// <summary>
        /// A third Gold, separate from the outer one and from Ui.Gold; editing one leaves the other
        /// two as they are.
        /// </summary>
        public static readonly Color Gold = C("#F2C14E");
        public static readonly Color Silver = C("#D6D9DE");
        public static readonly Color White = C("#FBF8F2");
        public static readonly Color Black = C("#1E1C1C");
        public static readonly Color Scarlet = C("#D9413A");
        public static readonly Color Rose = C("#E8507A");
        public static readonly Color Violet = C("#9A6AD0");
        public static readonly Color Cobalt = C("#3A7BD5");
        public static readonly Color Umber = C("#3A2A20");
        /// <summary>
        /// The qualifier matters: plain Gold would pick this class's #F2C14E instead of the
        /// screens' #FFC940.
        /// </summary>
        public static readonly Color Sunflower = Ui.Gold;
        public static readonly Color Nose = C("#D98C8C");
        public static readonly Color PawPrint = new(0.3f, 0.24f, 0.18f, 0.55f);
    }
}
