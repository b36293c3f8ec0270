// every run but one steps a fixed clock, so runs beside each other play the same frames as runs alone; the one on
// the wall clock asserts only that its modules open
[assembly: CollectionBehavior(DisableTestParallelization = false)]
