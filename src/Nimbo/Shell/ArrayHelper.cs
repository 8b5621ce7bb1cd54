using System;
using System.Collections.Generic;

namespace SystemExt;

public static class ArrayHelper
{
    /// <summary>
    /// Upper bound of <paramref name="order"/> in an ascending list: the index after every element not greater than
    /// it, so an insertion there keeps equal elements in the order they were added.
    /// </summary>
    public static int OrderSearch<TOrder>(IReadOnlyList<TOrder> list, TOrder order)
        where TOrder : IComparable<TOrder>
    {
        int lo = 0;
        int hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (order.CompareTo(list[mid]) < 0)
            {
                hi = mid - 1;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }
}
