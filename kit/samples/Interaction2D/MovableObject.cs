using System.Collections.Generic;
using Platform;

namespace Velmora.Sample.Interaction2D
{
    /// <summary>
    /// A pushed piece (the cart) that rolls by itself along rails, one cell per <see cref="m_MoveDuration"/>,
    /// towards the neighbouring rail it visited least (longest ago). Only the other pushed piece stops it.
    /// </summary>
    public class MovableObject : Controller2D
    {
        /// <summary>Seconds between two rail steps.</summary>
        public float m_MoveDuration = 0.3f;

        /// <summary>Each rail step doubles the time to the next one.</summary>
        public bool m_AutoBrake;

        protected float m_CurrentCountDown;
        protected float m_InitDuration;

        /// <summary>Rail steps taken so far.</summary>
        protected int m_CurrWeight;

        /// <summary>For each rail cell, the step count at its last visit (0: not visited).</summary>
        protected Dictionary<Vector3Int, int> m_RailwayWeights = new Dictionary<Vector3Int, int>();

        protected override void Start()
        {
            m_RailwayWeights.Clear();
            m_CurrentCountDown = 0f;
            m_CurrWeight = 0;
            m_InitDuration = m_MoveDuration;
        }

        protected override void Update()
        {
            var rails = MapGrid.Railway;
            if (rails != null && rails.HasTile(CurrPos))
            {
                m_CurrentCountDown += Time.DeltaTime;
                if (m_CurrentCountDown > m_MoveDuration)
                {
                    m_CurrentCountDown = 0f;
                    if (m_AutoBrake) m_MoveDuration *= 2f;
                    Move(NextRailDirection());
                }
            }
            else
            {
                m_MoveDuration = m_InitDuration;
            }
        }

        /// <summary>Not onto the stone; walls and the edge do not stop a pushed piece.</summary>
        public override bool CanMove(Vector3Int pos)
        {
            var stone = MapGrid.Stone;
            return stone == null || stone.CurrPos != pos;
        }

        /// <summary>A step onto a rail is counted there; rolling onto the walker pushes it one cell left.</summary>
        public override bool Move(Vector3Int dir)
        {
            if (!base.Move(dir)) return false;
            var rails = MapGrid.Railway;
            if (rails != null && rails.HasTile(CurrPos))
            {
                m_CurrWeight++;
                m_RailwayWeights[CurrPos] = m_CurrWeight;
                var character = MapGrid.Character;
                if (character != null && character.CurrPos == CurrPos) character.Move(Vector3Int.Left);
            }
            return true;
        }

        /// <summary>The neighbouring rail with the lowest weight (up, down, left, right on a tie); zero with no rail around.</summary>
        public Vector3Int NextRailDirection()
        {
            var rails = MapGrid.Railway;
            var best = Vector3Int.Zero;
            int bestWeight = int.MaxValue;
            foreach (var dir in MapGrid.Directions)
            {
                var cell = CurrPos + dir;
                int weight = int.MaxValue;
                if (rails != null && rails.HasTile(cell))
                {
                    if (!m_RailwayWeights.TryGetValue(cell, out weight))
                    {
                        weight = 0;
                        m_RailwayWeights[cell] = 0;
                    }
                }
                if (weight < bestWeight)
                {
                    best = dir;
                    bestWeight = weight;
                }
            }
            return best;
        }
    }
}
