/*
 * Assembles a complete card object and hands back its SubitizingCard with the parts wired in. The
 * board, rim and pictures hang from CardBody, while the button, sparkles and collider belong to
 * the root, so moving the body leaves those in place. Each quantity's layouts are built up front
 * and hidden, and they reach the card as one CardPanels entry per quantity, in the order of the
 * Layouts table.
 */
using Wumblet.App.Activities.Metamorphosis;
using System.Numerics;
using Velk.Core.Behaviours;
using Velk.Core.UI;
using Wumblet.Engine;
using Wumblet.App.Rewards;
using Velk;
using Velk.Subitizing;
using Wumblet.App.Shell;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Subitizing
{
    /// <summary>Builds a card: a cream board with a coloured rim, two picture layouts per quantity, a round button and sparkles.</summary>
    public static class CardModel
    {
        public const float Width = 4.4f, Height = 3.6f;

        /// <summary>Picture positions of each layout, in board units (x right, y up, centre 0); entry n − 1 holds quantity n.</summary>
        private static readonly Vector2[][][] Layouts =
        {
            new[] { new[] { L(0f, 0f) }, new[] { L(-0.5f, 0.4f) } },
            new[] { new[] { L(-0.9f, 0f), L(0.9f, 0f) }, new[] { L(-0.7f, 0.8f), L(0.7f, -0.8f) } },
            new[] { new[] { L(-1.2f, -0.7f), L(0f, 0.8f), L(1.2f, -0.7f) }, new[] { L(-1.3f, 0f), L(0f, 0f), L(1.3f, 0f) } },
            new[] { new[] { L(-0.9f, 0.9f), L(0.9f, 0.9f), L(-0.9f, -0.9f), L(0.9f, -0.9f) }, new[] { L(0f, 1.1f), L(-1.2f, 0f), L(1.2f, 0f), L(0f, -1.1f) } },
            new[] { new[] { L(-1.1f, 1.0f), L(1.1f, 1.0f), L(0f, 0f), L(-1.1f, -1.0f), L(1.1f, -1.0f) }, new[] { L(-1.4f, 0.7f), L(0f, 0.7f), L(1.4f, 0.7f), L(-0.7f, -0.8f), L(0.7f, -0.8f) } },
        };

        /// <summary>
        /// Shrinks the table's coordinates towards the centre: the outermost x of 1.4 becomes 1.092
        /// and the outermost y of 1.1 becomes 0.77, well inside the board's half sizes of 2.2 and
        /// 1.8.
        /// </summary>
        private static Vector2 L(float x, float y) => new(x * 0.78f, y * 0.7f);

        private static readonly Color[] Rims = { Palette.SkyBlue, Palette.BerryPink, Palette.LeafGreen };

        public static SubitizingCard Create(Transform parent)
        {
            var root = new GameObject("Card");
            root.Transform.SetParent(parent, false);
            root.SetActive(false);
            var cardObject = new GameObject("CardBody").Transform;
            cardObject.SetParent(root.Transform, false);
            // The card is already parented here, so the count includes it: the first card under an
            // empty parent gets index 1, BerryPink, and the third wraps round to SkyBlue.
            var rim = Rims[parent.ChildCount % Rims.Length];
            Props.Box(cardObject, "Rim", new Vector3(0f, Height / 2f + 0.3f, 0.05f), new Vector3(Width + 0.3f, Height + 0.3f, 0.2f), rim);
            Props.Box(cardObject, "Board", new Vector3(0f, Height / 2f + 0.3f, 0f), new Vector3(Width, Height, 0.22f), SubitizingScene.Board);
            var panels = new List<SubitizingCard.CardPanels>();
            for (int q = 0; q < Layouts.Length; q++)
            {
                var layouts = new List<Transform>();
                for (int l = 0; l < Layouts[q].Length; l++)
                {
                    var layout = new GameObject($"Quantity{q + 1}_{l}").Transform;
                    layout.SetParent(cardObject, false);
                    // The board's front face is at z = -0.11, so -0.13 holds the pictures just in
                    // front of it.
                    layout.LocalPosition = new Vector3(0f, Height / 2f + 0.3f, -0.13f);
                    // An apple is the starting picture throughout; quantities 1 and 2 have room
                    // for larger ones.
                    foreach (var p in Layouts[q][l])
                        Props.Picture(layout, "Picture", new Vector3(p.X, p.Y, 0f), FoodIcons.Sprite(SubitizingDescriptor.ItemType.FruitApple), q < 2 ? 1.3f : 1.0f, 2);
                    layout.GameObject.SetActive(false);
                    layouts.Add(layout);
                }
                panels.Add(new SubitizingCard.CardPanels { panels = layouts.ToArray() });
            }
            var button = new GameObject("Button").Transform;
            button.SetParent(root.Transform, false);
            button.LocalPosition = new Vector3(0f, 0f, -0.8f);
            Props.Cylinder(button, "ButtonCap", new Vector3(0f, 1.17f, 0f), 0.55f, 0.3f, Palette.SunnyYellow);
            var sparkleGo = new GameObject("Sparkles");
            sparkleGo.Transform.SetParent(root.Transform, false);
            sparkleGo.Transform.LocalPosition = new Vector3(0f, 2.4f, -0.5f);
            var sparkles = BubbleParticles.Create(sparkleGo, Palette.SunnyYellow);
            // One box on the root covers board and button together, from y = -0.4 to 4.2 and z =
            // -1.4 to 0.6.
            var col = root.AddComponent<BoxCollider>();
            col.Size = new Vector3(Width + 0.3f, 4.6f, 2f);
            col.Center = new Vector3(0f, 1.9f, -0.4f);
            var card = root.AddComponent<SubitizingCard>();
            card.cardObject = cardObject;
            card.buttonObject = button;
            card.numberPanels = panels;
            card.particles = sparkles;
            card.valueShowing = 0f;
            card.valueHide = -4.6f;
            card.valueHalfHide = -2.6f;
            // Activated last, when the card has its parts and values.
            root.SetActive(true);
            return card;
        }
    }
}
