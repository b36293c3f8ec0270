// the real program runs in real time under a software renderer: several at once starve each other of the
// frames their scripts are timed for, so the end-to-end runs take turns
[assembly: CollectionBehavior(DisableTestParallelization = true)]
