using Kavrin.Engine.UI;

namespace Module1;

/// <summary>The parts of a built catalogue panel that its module view wires up.</summary>
public sealed record CataloguePanel(RectTransform Panel, CategoryListPresenter Categories, ItemsListPresenter Items, InputField SearchField, ScrollList Table);
